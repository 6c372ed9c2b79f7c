using Engine;

namespace ZORuvav;

/// <summary>A loaded bundle and the number of its users.</summary>
public sealed class LoadedAssetBundle
{
    public LoadedAssetBundle(Bundle? assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }

    /// <summary>The engine bundle; null when a synchronous load found no file.</summary>
    public Bundle? m_AssetBundle { get; }

    public int m_ReferencedCount { get; set; }
}
