using System.Collections;
using Engine;
using Engine.Scenes;

namespace ZORuvav;

// Loads that finish before they return.
public static partial class AssetBundleManager
{
    /// <summary>Loads the dependencies and the bundle at once; answers whether the bundle is held.</summary>
    public static bool LoadAssetBundleSync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var dependency in GetAssetBundleDependencies(name) ?? [])
        {
            LoadAssetBundleInternalSync(dependency);
        }

        LoadAssetBundleInternalSync(name);
        return m_LoadedAssetBundles.TryGetValue(name, out var loaded) && loaded.m_AssetBundle is not null;
    }

    /// <summary>
    /// A routine: loads the bundle (lower-cased names), waits for it, then loads the scene at once and
    /// waits one frame; ends without a scene when the bundle failed.
    /// </summary>
    public static IEnumerator LoadLevelSync(string bundle, string levelName, bool isAdditive)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(levelName);
#pragma warning disable CA1308 // Bundle and scene names are lower case by convention.
        var name = LoadAssetBundle(bundle.ToLowerInvariant(), false);
        var level = levelName.ToLowerInvariant();
#pragma warning restore CA1308
        while (true)
        {
            var loaded = GetLoadedAssetBundle(name, out var error);
            if (loaded is not null)
            {
                SceneManager.LoadScene(level, isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
                yield return null;
                yield break;
            }

            if (error is not null)
            {
                yield return null;
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Loads an asset at once from an already loaded bundle; null with a warning otherwise. Takes no reference.</summary>
    public static EngineObject? LoadAssetSync(string bundle, string asset, Type type)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(type);
        var loaded = GetLoadedAssetBundle(bundle, out _);
        if (loaded is null)
        {
            Diagnostic.Level_Warn("asset bundle path {0}  not existed in  AssetBundleManager", bundle, asset);
            return null;
        }

        return loaded.m_AssetBundle?.LoadAsset(asset, type);
    }

    private static void LoadAssetBundleInternalSync(string name)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            loaded.m_ReferencedCount++;
            return;
        }

        var count = 1;
        Bundle? bundle = null;
        if (m_DownloadingWWWs.TryGetValue(name, out var request))
        {
            count = m_DownloadingWWWsReqCount.GetValueOrDefault(name) + 1;
            bundle = request.Bundle;
            ForgetPendingLoad(name);
        }

        if (bundle is null)
        {
            // The catalogue's CRC holds here as on the asynchronous road: a file that failed it there fails it again.
            var url = ResolveLoad(name, false, out var crc);
            if (url is not null && FileUtils.Exists(url))
            {
                bundle = Bundle.LoadFromFile(url, crc);
            }
        }

        m_LoadedAssetBundles[name] = new LoadedAssetBundle(bundle) { m_ReferencedCount = count };
    }
}
