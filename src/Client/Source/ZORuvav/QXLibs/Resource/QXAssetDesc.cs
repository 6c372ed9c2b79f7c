namespace ZORuvav;

/// <summary>One asset of a bundle record, as the catalogue's asset line gives it.</summary>
public sealed class QXAssetDesc
{
    public string AssetName { get; set; } = string.Empty;

    /// <summary>Memory size in bytes; 0 when the catalogue gives none.</summary>
    public int MemorySize { get; set; }

    /// <summary>Never set by the catalogue readers.</summary>
    public int MemoryUsageFlag { get; set; }

    /// <summary>Never set by the catalogue readers.</summary>
    public long lastWriteTime { get; set; }
}
