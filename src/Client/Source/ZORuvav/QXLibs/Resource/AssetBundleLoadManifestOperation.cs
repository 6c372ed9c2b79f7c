using Engine;

namespace ZORuvav;

/// <summary>Loads the manifest of the package's or the update's manifest bundle into the manager.</summary>
public class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type, bool external)
        : base(bundleName, assetName, type)
    {
        _external = external;
    }

    /// <summary>True when it fills the update's manifest slot.</summary>
    public bool _external { get; }

    public override bool Update()
    {
        base.Update();
        if (m_Request is { IsDone: true })
        {
            var manifest = GetAsset<BundleManifest>();
            if (_external)
            {
                AssetBundleManager.AssetBundleManifestObjectExternal = manifest;
            }
            else
            {
                AssetBundleManager.AssetBundleManifestObject = manifest;
            }

            return false;
        }

        return m_DownloadingError is null;
    }
}
