using Engine;
using ZORuvav;

namespace Client.Tests.Resource;

/// <summary>
/// An asset service whose loads finish on command: <see cref="Deliver"/> answers every pending load with the
/// asset registered under its name (or none). One handle per bundle path and asset name, as the real service keeps.
/// </summary>
internal sealed class FakeAssetService : IAssetService
{
    private readonly Dictionary<(string Bundle, string Asset), LoadedAsset> _handles = [];
    private readonly List<Action> _pending = [];

    /// <summary>Assets by name that loads deliver.</summary>
    public Dictionary<string, EngineObject> Assets { get; } = [];

    /// <summary>Every load asked for: (bundle path, asset name, type name, with callback).</summary>
    public List<(string Bundle, string Asset, string Type, bool WithCallback)> Loads { get; } = [];

    /// <summary>Bundle-only loads asked for.</summary>
    public List<string> BundleLoads { get; } = [];

    public int PendingCount => _pending.Count;

    public bool Loading => _pending.Count > 0;

    public bool LoadConcurrency { set { } }

    public bool AssetUnloading => false;

    /// <summary>Answers the loads asked for so far, in order.</summary>
    public void Deliver()
    {
        var now = _pending.ToArray();
        _pending.Clear();
        foreach (var answer in now)
        {
            answer();
        }
    }

    public LoadedAsset? LoadAsset<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb, bool cacheable)
        where T : EngineObject
    {
        Loads.Add((bundlePath, assetName, typeof(T).Name, cb is not null));
        if (string.IsNullOrEmpty(bundlePath) || string.IsNullOrEmpty(assetName))
        {
            cb?.Invoke(null, bundlePath);
            return null;
        }

        if (!_handles.TryGetValue((bundlePath, assetName), out var handle) || handle.IsDisposed)
        {
            handle = new LoadedAsset(bundlePath, assetName, cacheable);
            _handles[(bundlePath, assetName)] = handle;
        }

        _pending.Add(() =>
        {
            var asset = Assets.GetValueOrDefault(assetName) as T;
            handle.Asset = asset;
            cb?.Invoke(asset, bundlePath);
        });
        return handle;
    }

    public AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb)
    {
        BundleLoads.Add(bundlePath);
        return new AssetBundleLoadRequest();
    }

    public LoadedAsset? LoadAssetBackground<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadAssetSync<T>(string bundlePath, string assetName, bool cacheable)
        where T : EngineObject => throw new NotSupportedException();

    public void UnloadAssetBundle(string bundlePath)
    {
    }

    public void UnLoadBundleAllAsset(string bundlePath)
    {
    }

    public void loadLevel(string bundlePath, string levelName)
    {
    }

    public void UnloadUnusedLoadedAsset()
    {
    }

    public void RequestUnloadSceneUnusedAsset()
    {
    }

    public LoadedAsset? GetLoadedAsset(string bundlePath, string assetName) => _handles.GetValueOrDefault((bundlePath, assetName));

    public void ClearCacheAssets()
    {
    }

    public LoadedAsset AddOtherLoadedAsset<T>(EngineObject assetObj, string bundlePath, string assetName)
        where T : EngineObject => throw new NotSupportedException();
}
