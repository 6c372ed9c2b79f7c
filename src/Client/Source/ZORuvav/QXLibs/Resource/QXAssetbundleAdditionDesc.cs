namespace ZORuvav;

/// <summary>The record of a bundle in an additional or cloud folder.</summary>
public sealed class QXAssetbundleAdditionDesc
{
    /// <summary>The folder catalogue's record; null for a name that only has a default fallback.</summary>
    public QXAssetbundleDesc? bundleDesc { get; set; }

    /// <summary>The folder path with a final "/".</summary>
    public string bundleBaseUrl { get; set; } = string.Empty;

    /// <summary>Another bundle to use when this one has no record of its own; may be empty.</summary>
    public string defaultBundlePath { get; set; } = string.Empty;

    /// <summary>A new record with the same values; the bundle record itself is shared.</summary>
    public QXAssetbundleAdditionDesc Clone() =>
        new() { bundleDesc = bundleDesc, bundleBaseUrl = bundleBaseUrl, defaultBundlePath = defaultBundlePath };
}
