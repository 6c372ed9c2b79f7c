using Engine;

namespace ZORuvav;

/// <summary>Waits for a bundle and its dependencies, then loads one asset of a type from it (or only the bundle).</summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    private bool _errorLogged;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public string m_AssetBundleName { get; }

    /// <summary>Empty for a bundle-only load.</summary>
    public string m_AssetName { get; }

    public string? m_DownloadingError { get; protected set; }

    public Type m_Type { get; }

    public BundleAssetRequest? m_Request { get; protected set; }

    public bool m_AssetBundleLoaded { get; protected set; }

    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }

        var bundle = WaitForBundle();
        if (bundle is null)
        {
            // A failed bundle ends the operation: nothing more will come for it.
            return m_DownloadingError is null;
        }

        m_AssetBundleLoaded = true;
        if (string.IsNullOrEmpty(m_AssetName))
        {
            return false;
        }

        if (bundle.m_AssetBundle is null)
        {
            NoEngineBundle();
            return false;
        }

        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null)
        {
            return string.IsNullOrEmpty(m_AssetName) ? m_AssetBundleLoaded : m_Request.IsDone;
        }

        if (m_DownloadingError is not null)
        {
            // Asked every frame by whoever waits: the error is told once.
            if (!_errorLogged)
            {
                _errorLogged = true;
                Diagnostic.Warn(m_DownloadingError);
            }

            return true;
        }

        return string.IsNullOrEmpty(m_AssetName) && m_AssetBundleLoaded;
    }

    public override T? GetAsset<T>()
        where T : class =>
        m_Request is { IsDone: true } request ? request.Asset as T : null;

    /// <summary>The loaded entry once the bundle and its dependencies are there; stores the error meanwhile.</summary>
    protected LoadedAssetBundle? WaitForBundle()
    {
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out var error);
        m_DownloadingError = error;
        return bundle;
    }

    /// <summary>
    /// The entry a synchronous load of a missing file left: nothing can be loaded, so the operation ends as
    /// done without an asset.
    /// </summary>
    protected void NoEngineBundle()
    {
        Diagnostic.Level_Warn(" load bundle is null ...{0} :{1};loaderr:{2}", m_AssetBundleName, m_AssetName, m_DownloadingError);
        m_DownloadingError ??= " load bundle is null ..." + m_AssetBundleName;
    }
}
