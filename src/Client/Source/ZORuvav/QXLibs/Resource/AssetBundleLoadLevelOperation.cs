/*
 * Loads a scene once its bundle is ready. Update polls the manager for the bundle and, when it
 * arrives, starts the scene load; IsDone then follows that request. A bundle error ends the
 * operation without a request.
 */
using Engine;
using Engine.Scenes;

namespace ZORuvav;

/// <summary>Waits for a bundle and its dependencies, then loads a scene from it.</summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
    {
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    public string m_AssetBundleName { get; }

    public string m_LevelName { get; }

    public bool m_IsAdditive { get; }

    public string? m_DownloadingError { get; private set; }

    public AsyncOperation? m_Request { get; private set; }

    public override bool Update()
    {
        // A started request is kept, so further steps cannot load the scene twice.
        if (m_Request is not null)
        {
            return false;
        }

        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out var error);
        m_DownloadingError = error;
        if (bundle is null)
        {
            // No bundle and no error gives true: poll again next frame. No bundle with an error
            // gives false, and IsDone then answers true.
            return error is null;
        }

        m_Request = SceneManager.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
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
            Diagnostic.Warn(m_DownloadingError);
            return true;
        }

        return false;
    }
}
