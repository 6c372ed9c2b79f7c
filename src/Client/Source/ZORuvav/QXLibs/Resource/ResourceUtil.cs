using Engine;
using ZORuvav;

/// <summary>
/// The resource facade: loads through the registered asset service whose handles go into an owner's release
/// list or a shared count-bounded cache, "bundle|asset" path splitting and lookups. Main thread only.
/// </summary>
public static class ResourceUtil
{
    /// <summary>Handles kept for the process; the earliest added goes first once 200 are held.</summary>
    public static ObjectCache ResourceCache { get; } = new(200);

    private static IAssetService Service => Services.GetAssetService() ?? throw new InvalidOperationException("IAssetService is not registered");

    /// <summary>A cacheable load whose handle is retained in <paramref name="container"/>'s release list.</summary>
    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadAssetToReleaseList<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb, IReleaseList? container)
        where T : EngineObject
    {
        var handle = Service.LoadAsset(bundlePath, assetName, cb, true);
        if (container is not null && handle is not null)
        {
            container.addToReleaseList(handle);
        }

        return handle;
    }

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadAssetToReleaseListSync<T>(string bundlePath, string assetName, IReleaseList? container)
        where T : EngineObject
    {
        var handle = Service.LoadAssetSync<T>(bundlePath, assetName, false);
        if (container is not null && handle is not null)
        {
            container.addToReleaseList(handle);
        }

        return handle;
    }

    /// <summary>A cacheable load whose handle is retained in <see cref="ResourceCache"/>.</summary>
    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadAssetToCache<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject => ToCache(Service.LoadAsset(bundlePath, assetName, cb, true));

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadAssetToCache(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb) =>
        LoadAssetToCache<EngineObject>(bundlePath, assetName, cb);

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadSpriteAssetToCache(string bundlePath, string assetName, AssetLoadCallback<Sprite>? cb) =>
        LoadAssetToCache(bundlePath, assetName, cb);

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadTextureAssetToCache(string bundlePath, string assetName, AssetLoadCallback<Texture2D>? cb) =>
        LoadAssetToCache(bundlePath, assetName, cb);

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? LoadAssetToCacheSync(string bundlePath, string assetName) =>
        ToCache(Service.LoadAssetSync<EngineObject>(bundlePath, assetName, false));

    /// <summary>Releases the handle from <see cref="ResourceCache"/> when it is held there.</summary>
    public static void RemoveAssetFromCache(LoadedAsset? asset)
    {
        if (asset is not null)
        {
            ResourceCache.removeFromCache(asset);
        }
    }

    /// <summary>The parts of the path split at "|".</summary>
    public static string[] SplitPathAndName(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        return assetPath.Split('|');
    }

    /// <summary>The loaded asset as T; null without a handle, and with an error line while it has not arrived.</summary>
    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static T? GetAsset<T>(string bundlePath, string assetName)
        where T : class
    {
        var handle = Service.GetLoadedAsset(bundlePath, assetName);
        if (handle is null)
        {
            return null;
        }

        if (handle.Asset is null)
        {
            Diagnostic.Level_Error("{0}|{1}, is not loaded.", bundlePath, assetName);
            return null;
        }

        return handle.GetAsset<T>();
    }

    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public static LoadedAsset? GetAssetByPathAndName<T>(string bundlePath, string assetName) => Service.GetLoadedAsset(bundlePath, assetName);

    public static LoadedAsset? LoadAssetToReleaseListObject(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    public static LoadedAsset? LoadAssetToReleaseListSceneObject(string bundlePath, string assetName, AssetLoadCallback<SceneObject>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    public static LoadedAsset? LoadTexture2DAssetToReleaseList(string bundlePath, string assetName, AssetLoadCallback<Texture2D>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    /// <exception cref="IndexOutOfRangeException">The path holds no "|".</exception>
    public static LoadedAsset? LoadTexture2DAssetToReleaseList(string assetPath, AssetLoadCallback<Texture2D>? cb, IReleaseList? list) =>
        Joined(assetPath, cb, list);

    public static LoadedAsset? LoadTextAssetAssetToReleaseList(string bundlePath, string assetName, AssetLoadCallback<TextAsset>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    /// <exception cref="IndexOutOfRangeException">The path holds no "|".</exception>
    public static LoadedAsset? LoadTextAssetAssetToReleaseList(string assetPath, AssetLoadCallback<TextAsset>? cb, IReleaseList? list) =>
        Joined(assetPath, cb, list);

    public static LoadedAsset? LoadSpriteAssetToReleaseList(string bundlePath, string assetName, AssetLoadCallback<Sprite>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    /// <exception cref="IndexOutOfRangeException">The path holds no "|".</exception>
    public static LoadedAsset? LoadSpriteAssetToReleaseList(string assetPath, AssetLoadCallback<Sprite>? cb, IReleaseList? list) =>
        Joined(assetPath, cb, list);

    public static LoadedAsset? LoadMeshAssetToReleaseList(string bundlePath, string assetName, AssetLoadCallback<Mesh>? cb, IReleaseList? list) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, list);

    /// <exception cref="IndexOutOfRangeException">The path holds no "|".</exception>
    public static LoadedAsset? LoadMeshAssetToReleaseList(string assetPath, AssetLoadCallback<Mesh>? cb, IReleaseList? list) =>
        Joined(assetPath, cb, list);

    private static LoadedAsset? Joined<T>(string assetPath, AssetLoadCallback<T>? cb, IReleaseList? list)
        where T : EngineObject
    {
        var parts = SplitPathAndName(assetPath);
        return LoadAssetToReleaseList(parts[0], parts[1], cb, list);
    }

    private static LoadedAsset? ToCache(LoadedAsset? handle)
    {
        if (handle is not null)
        {
            ResourceCache.AddToCache(handle);
        }

        return handle;
    }
}
