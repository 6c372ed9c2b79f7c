namespace ZORuvav;

/// <summary>One bundle record of a catalogue.</summary>
public sealed class QXAssetbundleDesc
{
    public string Name { get; set; } = string.Empty;

    /// <summary>CRC-32 of the bundle file; 0 skips the check.</summary>
    public uint CRC { get; set; }

    /// <summary>Content hash; all zero when absent.</summary>
    public Hash128 Hash { get; set; }

    /// <summary>The assets in asset-line order; null for the platform record.</summary>
    public QXAssetDesc[]? Assets { get; set; }
}
