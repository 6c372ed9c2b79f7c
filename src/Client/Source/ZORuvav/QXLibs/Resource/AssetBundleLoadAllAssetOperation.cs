/*
 * Loads every asset of one type from a bundle in two stages. Update polls through WaitForBundle
 * until the bundle entry is there, then starts one engine request. IsDone and GetAllAsset read
 * that request afterwards.
 */
using Engine;

namespace ZORuvav;

/// <summary>Waits for a bundle and its dependencies, then loads every asset of a type from it.</summary>
public class AssetBundleLoadAllAssetOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadAllAssetOperation(string bundleName, string assetName, Type type)
        : base(bundleName, assetName, type)
    {
    }

    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }

        var bundle = WaitForBundle();
        if (bundle is null)
        {
            // Null without an error means still loading, so true asks for another step; with an
            // error, false ends the stepping.
            return m_DownloadingError is null;
        }

        m_AssetBundleLoaded = true;
        if (bundle.m_AssetBundle is null)
        {
            // Stores an error, so IsDone answers true although no request exists.
            NoEngineBundle();
            return false;
        }

        m_Request = bundle.m_AssetBundle.LoadAllAssetsAsync(m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null)
        {
            return m_Request.IsDone;
        }

        if (m_DownloadingError is not null)
        {
            Diagnostic.Error(m_DownloadingError);
            return true;
        }

        return false;
    }

    public override EngineObject[]? GetAllAsset() => m_Request is { IsDone: true } request ? request.AllAssets : null;
}
