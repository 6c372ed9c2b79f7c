using Engine;

namespace ZORuvav;

/// <summary>The handles of one bundle path, in order of creation; every lookup visits the shared asset cache. Main thread only.</summary>
public class LoadedAssetContainer : QXObject
{
    private readonly List<LoadedAsset> _assets = [];

    public LoadedAssetContainer()
    {
    }

    public LoadedAssetContainer(string assetBundle)
    {
        AssetBundlePath = assetBundle;
    }

    /// <summary>The one asset cache of the process.</summary>
    public static AssetCache assetCache { get; } = new();

    /// <summary>The bundle path; empty for image caches.</summary>
    public string AssetBundlePath { get; set; } = string.Empty;

    /// <summary>The handles in order of creation.</summary>
    public IReadOnlyList<LoadedAsset> Assets => _assets;

    public static void ClearAssetCache() => assetCache.ClearCache();

    /// <summary>Changes nothing: the cache's limits stay as they are on every device level.</summary>
    public static void ReduceAssetCache()
    {
    }

    /// <summary>The handle of that name (exact first, then ignoring case with an error line); passed through the cache.</summary>
    public LoadedAsset? GetLoaedAsset(string pathInBundle)
    {
        var found = Find(pathInBundle, StringComparison.Ordinal);
        if (found is null)
        {
            found = Find(pathInBundle, StringComparison.CurrentCultureIgnoreCase);
            if (found is not null)
            {
                Diagnostic.Error("[Not match case at GetLoaedAsset] assetName:" + pathInBundle + " --- " + found.AssetName);
            }
        }

        if (found is not null)
        {
            assetCache.AddAssetToCache(found);
        }

        return found;
    }

    // The first handle of that name; a loop, as this runs for every load.
    private LoadedAsset? Find(string assetName, StringComparison comparison)
    {
        foreach (var asset in _assets)
        {
            if (string.Equals(asset.AssetName, assetName, comparison))
            {
                return asset;
            }
        }

        return null;
    }

    public bool Contains(string pathInBundle) => _assets.Exists(a => string.Equals(a.AssetName, pathInBundle, StringComparison.Ordinal));

    /// <summary>Makes, appends and caches a new handle, with <paramref name="obj"/> as its asset when given.</summary>
    public LoadedAsset NewLoaedAsset(string bundlPath, string assetName, bool cacheable, EngineObject? obj)
    {
        var asset = new LoadedAsset(bundlPath, assetName, cacheable);
        if (obj is not null)
        {
            asset.Asset = obj;
        }

        _assets.Add(asset);
        assetCache.AddAssetToCache(asset);
        return asset;
    }

    /// <summary>Removes the first exact-name handle without releasing it.</summary>
    public void RemoveLoadedAsset(string assetName)
    {
        var index = _assets.FindIndex(a => string.Equals(a.AssetName, assetName, StringComparison.Ordinal));
        if (index >= 0)
        {
            _assets.RemoveAt(index);
        }
    }

    /// <summary>Removes the handle at <paramref name="index"/> without releasing it.</summary>
    public void RemoveLoadedAsset(int index)
    {
        if (index >= 0 && index < _assets.Count)
        {
            _assets.RemoveAt(index);
        }
    }

    public int Count() => _assets.Count;

    /// <summary>From the last handle back, keeps the first <paramref name="persistNum"/> unreferenced handles met and disposes the others.</summary>
    public void UnloadUnusedAsset(int persistNum)
    {
        var unused = 0;
        for (var i = _assets.Count - 1; i >= 0; i--)
        {
            var asset = _assets[i];
            if (asset.RefCount > 0)
            {
                continue;
            }

            unused++;
            if (unused > persistNum)
            {
                _assets.RemoveAt(i);
                asset.Dispose();
            }
        }
    }

    /// <summary>Disposes every handle and empties the list.</summary>
    public override void Dispose()
    {
        foreach (var asset in _assets.ToArray())
        {
            asset.Dispose();
        }

        _assets.Clear();
        base.Dispose();
    }
}
