using Engine;

namespace ZORuvav;

/// <summary>
/// The one way the system and the script layer load assets and scenes from bundles. Every operation is
/// main-thread only; no load calls its callback inside the call, except for an empty path or name.
/// </summary>
public interface IAssetService : IService
{
    /// <summary>Queues a bundle-only load; the callback gets the bundle path, or "Error".</summary>
    AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb);

    /// <summary>Releases the bundle and its recorded dependencies once.</summary>
    void UnloadAssetBundle(string bundlePath);

    /// <summary>The asset's handle at once, its callback later; null for an empty path or name.</summary>
    LoadedAsset? LoadAsset<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb, bool cacheable)
        where T : EngineObject;

    /// <summary>As <see cref="LoadAsset{T}"/> through the low-priority list; never cacheable.</summary>
    LoadedAsset? LoadAssetBackground<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject;

    /// <summary>The handle filled at once from an already loaded bundle; null for an empty path or name.</summary>
    LoadedAsset? LoadAssetSync<T>(string bundlePath, string assetName, bool cacheable)
        where T : EngineObject;

    /// <summary>Disposes every handle of the bundle path.</summary>
    void UnLoadBundleAllAsset(string bundlePath);

    /// <summary>Loads a scene from its bundle once the loads in flight are done.</summary>
    void loadLevel(string bundlePath, string levelName);

    /// <summary>True while anything is queued, in a channel or a scene loads.</summary>
    bool Loading { get; }

    /// <summary>False stops the normal queue from being served.</summary>
    bool LoadConcurrency { set; }

    /// <summary>True from an unload request until its sweep is done.</summary>
    bool AssetUnloading { get; }

    /// <summary>Disposes every unreferenced handle.</summary>
    void UnloadUnusedLoadedAsset();

    /// <summary>Finishes the loads in flight, then has the engine sweep unused assets.</summary>
    void RequestUnloadSceneUnusedAsset();

    /// <summary>The handle of that asset, or null.</summary>
    LoadedAsset? GetLoadedAsset(string bundlePath, string assetName);

    /// <summary>Empties the shared asset cache.</summary>
    void ClearCacheAssets();

    /// <summary>Registers an engine object obtained elsewhere as the asset of a handle.</summary>
    LoadedAsset AddOtherLoadedAsset<T>(EngineObject assetObj, string bundlePath, string assetName)
        where T : EngineObject;
}
