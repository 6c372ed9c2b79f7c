namespace ZORuvav;

/// <summary>An asset reference set up with the scene.</summary>
public class AssetItem
{
    /// <summary>"bundle|asset".</summary>
    public string assetPathName { get; set; } = string.Empty;

    /// <summary>The asset's type as text; not read by the system.</summary>
    public string AssetType { get; set; } = string.Empty;
}
