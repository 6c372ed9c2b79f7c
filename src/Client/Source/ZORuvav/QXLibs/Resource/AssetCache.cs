using Engine;

namespace ZORuvav;

/// <summary>
/// The shared cache of cacheable handles, bounded by 200 handles and by 50 MiB of recorded asset memory.
/// Evicted handles go to a recycle list from which an object the engine still holds is revived; old
/// unreferenced ones are disposed from it, and more than 10 such disposals start the engine's sweep of
/// unused assets. Main thread only.
/// </summary>
public class AssetCache : ObjectCache
{
    private const float IdleSeconds = 3.0f;
    private const int DisposalsBeforeSweep = 10;

    public AssetCache()
        : base(200)
    {
    }

    public long MemCapacity { get; set; } = 52_428_800;

    /// <summary>Unreferenced evicted handles the recycle list keeps.</summary>
    public int PersistUnusedCount { get; set; } = 20;

    public List<LoadedAsset> recyceList { get; } = [];

    /// <summary>Disposals from the recycle list since the last sweep.</summary>
    public int removeCountSinceLastGC { get; private set; }

    /// <summary>Handles evicted so far.</summary>
    public int removeCacheTotal { get; private set; }

    /// <summary>Revives the asset from the recycle list when it can, then enters the handle.</summary>
    public void AddAssetToCache(LoadedAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var index = RecycledIndexOf(asset);
        if (index >= 0)
        {
            var found = recyceList[index];
            if (found.assetWeakRef?.Target is { } target && target.Exists())
            {
                asset.Asset = target;
            }

            recyceList.RemoveAt(index);
        }

        AddToCache(asset);
    }

    // A loop rather than a predicate: every load passes here, and a capturing lambda is made per call.
    private int RecycledIndexOf(LoadedAsset asset)
    {
        for (var i = 0; i < recyceList.Count; i++)
        {
            var h = recyceList[i];
            if (string.Equals(h.AssetName, asset.AssetName, StringComparison.Ordinal)
                && string.Equals(h.BundlePath, asset.BundlePath, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Refreshes the handle's visit time; enters it when it is cacheable. Anything but a handle is refused.</summary>
    public override void AddToCache(IRefDisposable obj)
    {
        if (obj is not LoadedAsset handle)
        {
            return;
        }

        handle.visitTime = QXApplication.realtimeSinceStartup;
        if (handle.cacheable)
        {
            handle.RefName = nameof(AssetCache) + "@@" + handle.GetInfo();
            base.AddToCache(handle);
        }
    }

    /// <summary>The catalogue's memory sizes of the held handles.</summary>
    public long getTotalAssetMem()
    {
        long total = 0;
        foreach (var entry in AutoReleaseList ?? [])
        {
            if (entry is LoadedAsset handle && handle.AssetDesc is { } desc)
            {
                total += desc.MemorySize;
            }
        }

        return total;
    }

    public override bool isCacheFull() => getTotalAssetMem() > MemCapacity || Count >= Capacity;

    /// <summary>
    /// A handle only the cache holds and not visited for 3 s; otherwise the least recently visited one;
    /// 0 when there is none.
    /// </summary>
    public override int findOldestIndex()
    {
        var list = AutoReleaseList ?? [];
        var now = QXApplication.realtimeSinceStartup;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is LoadedAsset handle && handle.RefCount <= 1 && handle.visitTime < now - IdleSeconds)
            {
                return i;
            }
        }

        var oldest = 0;
        var oldestTime = (float)EngineSeams.RealtimeSinceStartup();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is LoadedAsset handle && handle.visitTime < oldestTime)
            {
                oldestTime = handle.visitTime;
                oldest = i;
            }
        }

        return oldest;
    }

    /// <summary>Evicts until the cache is no longer full, then trims the recycle list.</summary>
    public override void CheckCapacity()
    {
        if (!isCacheFull())
        {
            return;
        }

        while (Count > 0)
        {
            var index = findOldestIndex();
            if (index < 0 || index >= Count || AutoReleaseList![index] is not LoadedAsset victim)
            {
                break;
            }

            recyceList.Add(victim);
            removeFromCache(victim);
            removeCacheTotal++;
            if (!isCacheFull())
            {
                break;
            }
        }

        SweepRecycleList();
        if (removeCountSinceLastGC > DisposalsBeforeSweep)
        {
            removeCountSinceLastGC = 0;
            Resources.UnloadUnusedAssets();
        }
    }

    /// <summary>Releases and removes every held handle; the recycle list stays.</summary>
    public void ClearCache()
    {
        var list = AutoReleaseList;
        if (list is null)
        {
            return;
        }

        foreach (var entry in list.ToArray())
        {
            entry.Release();
        }

        list.Clear();
    }

    private void SweepRecycleList()
    {
        var unused = 0;
        for (var i = recyceList.Count - 1; i >= 0; i--)
        {
            var entry = recyceList[i];
            if (entry.Asset is null && !(entry.assetWeakRef?.Target).Exists())
            {
                recyceList.RemoveAt(i);
                continue;
            }

            if (entry.RefCount > 0)
            {
                continue;
            }

            unused++;
            if (unused > PersistUnusedCount)
            {
                recyceList.RemoveAt(i);
                entry.Dispose();
                removeCountSinceLastGC++;
            }
        }
    }
}
