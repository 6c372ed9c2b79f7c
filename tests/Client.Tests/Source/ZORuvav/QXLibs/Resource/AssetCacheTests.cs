/*
 * Exercises how AssetCache chooses what to evict, under a clock the tests move by hand. The
 * constructor points the engine's static time hooks at _now, and Advance shifts that field between
 * additions so that handles get distinct ages. AddToCache does the eviction itself, so each test
 * fills a cache to its capacity, adds one more handle and then looks at what stayed, what was
 * disposed and what the counters say.
 */
using Client.Tests.Base;
using ZORuvav;

namespace Client.Tests.Resource;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the constructor replaces static clock hooks.
/// </summary>
[Collection("Diagnostic")]
public sealed class AssetCacheTests : ConfigFixture
{
    private DateTime _now = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public AssetCacheTests()
    {
        QXApplication.StartupTime = _now.Ticks / TimeSpan.TicksPerMillisecond;
        // The lambda reads the field at each call, so Advance takes effect without installing the
        // hook again.
        EngineSeams.UtcNow = () => _now;
        EngineSeams.RealtimeSinceStartup = () => 1e6;
    }

    [Fact]
    public void CheckCapacity_IdleHandleOnlyInCache_IsEvictedBeforeOlderHandleHeldElsewhere()
    {
        var cache = new AssetCache { Capacity = 2 };
        var heldElsewhere = new LoadedAsset("b", "old", true);
        heldElsewhere.Retain();
        cache.AddToCache(heldElsewhere);
        Advance(6);
        var idle = new LoadedAsset("b", "idle", true);
        cache.AddToCache(idle);
        Advance(4);

        // The third handle exceeds the capacity of 2 at second 10, when heldElsewhere is 10
        // seconds old and idle only 4. Age alone would pick heldElsewhere, but its extra Retain
        // protects it.
        cache.AddToCache(new LoadedAsset("b", "new", true));

        Assert.False(cache.Contains(idle));
        Assert.True(cache.Contains(heldElsewhere));
        Assert.True(idle.IsDisposed);
    }

    [Fact]
    public void CheckCapacity_AllHeldElsewhere_EvictsLeastRecentlyVisitedWhichStaysAlive()
    {
        var cache = new AssetCache();
        var handles = new List<LoadedAsset>();
        for (var i = 0; i < 200; i++)
        {
            var h = new LoadedAsset("b", "a" + i, true);
            // The extra hold makes every handle equally in use, so only visit order can decide; it
            // also keeps handles[0] undisposed after its eviction.
            h.Retain();
            handles.Add(h);
            cache.AddToCache(h);
            Advance(0.001);
        }

        cache.AddToCache(new LoadedAsset("b", "extra", true));

        Assert.Equal(200, cache.Count);
        Assert.False(cache.Contains(handles[0]));
        Assert.False(handles[0].IsDisposed);
        Assert.Equal(1, cache.removeCacheTotal);
    }

    [Fact]
    public void CheckCapacity_MoreThanTenRecycleDisposals_ResetsTheCounterForTheSweep()
    {
        var cache = new AssetCache { Capacity = 1, PersistUnusedCount = 0 };
        var engineObjects = new List<Engine.SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var h = new LoadedAsset("b", "a" + i, true);
            var obj = new Engine.SceneObject("o" + i);
            engineObjects.Add(obj);
            h.Asset = obj;
            cache.AddToCache(h);
            Advance(5);
        }

        // Eleven evicted handles, each disposed from the recycle list: more than ten starts the sweep.
        Assert.Equal(11, cache.removeCacheTotal);
        Assert.Equal(0, cache.removeCountSinceLastGC);
        Assert.Empty(cache.recyceList);
        // Keeps the engine objects reachable until the assertions are done, so garbage collection
        // cannot affect the result.
        GC.KeepAlive(engineObjects);
    }

    private void Advance(double seconds) => _now = _now.AddSeconds(seconds);
}
