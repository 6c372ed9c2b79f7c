/*
 * Covers the points where AssetService operations overlap: unloading a bundle that is still
 * loading, changing scene during loads or unloads, and reloading a handle whose object is gone.
 * Tests bring the service into a chosen state by stepping the host a known number of times, make
 * the conflicting call, then run on and check callbacks, log lines and bundle reference counts. In
 * those counts null means that the bundle is no longer held at all. Cleanup restores the static
 * cache settings that some tests change.
 */
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

/// <summary>Scene loads against unloads, bundle releases while loads are in flight, type adapters and reloads.</summary>
public sealed class AssetServiceUnloadTests : ResourceFixture
{
    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;

    public AssetServiceUnloadTests()
    {
        // Only main has a dependency. It serves the tests that must see dep's reference count
        // follow it, while solo and other keep their requests independent.
        _service = StartService(_host, BuildBundles(
            ("dep.assetpk", [], ["d.txt"]),
            ("main.assetpk", ["dep.assetpk"], ["m.txt"]),
            ("solo.assetpk", [], ["s.txt"]),
            ("other.assetpk", [], ["o.txt"])));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnLoadBundleAllAsset_LoadInFlight_ReleasesWhatItLoadedAndAnswersNone(bool stillQueued)
    {
        var answers = new List<string>();
        var handle = _service.LoadAsset<TextAsset>("main.assetpk", "m", (a, _) => answers.Add(a?.Text ?? "none"), false)!;
        // With no step the request is still in the queue; one step moves it into a channel. Both
        // states must end the same way.
        if (!stillQueued)
        {
            _host.Step();
            Assert.Equal(1, _service.BusyChannelCount);
        }

        _service.UnLoadBundleAllAsset("main.assetpk");
        RunUntil(_host, () => !_service.Loading);
        // Spare frames after loading ends, so that a second, late answer would turn up in the
        // list.
        _host.RunFrames(2);

        Assert.Equal(["none"], answers);
        Assert.False(handle.IsLoaded);
        // Dropping the request must also give back the dependency taken for it, or dep would stay
        // loaded with no user.
        Assert.Null(AssetBundleManager.ReferenceCount("main.assetpk"));
        Assert.Null(AssetBundleManager.ReferenceCount("dep.assetpk"));
    }

    [Fact]
    public void LoadLevel_TakingOverARunningUnload_ClearsAssetUnloading()
    {
        // The load in flight keeps the unload from finishing, so the unload is still running when
        // loadLevel arrives.
        _service.LoadAsset<TextAsset>("solo.assetpk", "s", null, false);
        _host.Step();
        _service.RequestUnloadSceneUnusedAsset();
        Assert.True(_service.AssetUnloading);

        _service.loadLevel("scene/none", "none");
        RunUntil(_host, () => !_service.Loading);

        Assert.Contains(Lines(LogType.Warning), l => l.EndsWith(" current in Unload Scene UnusedAsset... ", StringComparison.Ordinal));
        Assert.False(_service.AssetUnloading);
    }

    [Fact]
    public void LoadLevel_WithLoadsInFlight_FinishesThemFirstAndServesLaterRequestsAfterTheScene()
    {
        var order = new List<string>();
        // Tells the time by the log: a callback notes whether the scene's finish line had been
        // written when it ran.
        string Stage() => Count("Finish loading scene none") > 0 ? "after the scene" : "before the scene";
        _service.LoadAsset<TextAsset>("solo.assetpk", "s", (_, _) => order.Add("in flight " + Stage()), false);
        _host.Step();
        _service.loadLevel("scene/none", "none");
        _service.LoadAsset<TextAsset>("other.assetpk", "o", (_, _) => order.Add("later " + Stage()), false);
        // A second scene request during the first is refused with an error and not queued, hence
        // the single start line below.
        _service.loadLevel("scene/other", "other");

        RunUntil(_host, () => order.Count == 2);

        Assert.Single(Lines(LogType.Error), l => l.EndsWith(" current in level loading... ", StringComparison.Ordinal));
        Assert.Equal(1, Count("Start to load scene "));
        Assert.Equal(["in flight before the scene", "later after the scene"], order);
    }

    [Fact]
    public void LoadLevel_LaterRequest_WaitsInTheQueueWhileTheSceneLoads()
    {
        _service.LoadAsset<TextAsset>("solo.assetpk", "s", null, false);
        _host.Step();
        _service.loadLevel("scene/none", "none");
        var later = _service.LoadAsset<TextAsset>("other.assetpk", "o", null, false)!;

        var sawSceneFinish = false;
        while (_service.Loading)
        {
            Assert.True(sawSceneFinish || _service.QueuedCount == 1, "served before the scene finished");
            // Read after the assertion and before the step, so the flag lags one step behind the
            // log. The waiting request must therefore still be queued in the step that logs the
            // scene's finish, and may leave in a later one.
            sawSceneFinish = Count("Finish loading scene none") > 0;
            _host.Step();
        }

        Assert.True(later.IsLoaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void UnloadAssetBundle_BundleOnlyLoadQueuedOrInAChannel_ReleasesItWhenTheLoadIsDone(int stepsBefore)
    {
        string? result = null;
        _service.LoadAssetBundle("solo.assetpk", r => result = r);
        for (var i = 0; i < stepsBefore; i++)
        {
            _host.Step();
        }

        // The parameter doubles as the expected channel count: 0 means still queued, 1 means
        // already in a channel.
        Assert.Equal(stepsBefore, _service.BusyChannelCount);
        // The unload cannot act yet, so it logs an error and is remembered. The caller still gets
        // the bundle name as its result, and the bundle is released once the load is done.
        _service.UnloadAssetBundle("solo.assetpk");

        Assert.Single(Lines(LogType.Error), l => l.Contains(" assetbundlesolo.assetpk in loading can not unload ", StringComparison.Ordinal));
        RunUntil(_host, () => result is not null);
        Assert.Equal("solo.assetpk", result);
        Assert.Null(AssetBundleManager.ReferenceCount("solo.assetpk"));
    }

    [Fact]
    public void UnloadAssetBundle_NoLoadInFlight_ReleasesAtOnce()
    {
        string? result = null;
        _service.LoadAssetBundle("solo.assetpk", r => result = r);
        RunUntil(_host, () => result is not null);
        // A finished bundle-only load holds one reference, so a single unload takes the entry away
        // entirely instead of leaving a zero.
        Assert.Equal(1, AssetBundleManager.ReferenceCount("solo.assetpk"));

        _service.UnloadAssetBundle("solo.assetpk");

        Assert.Null(AssetBundleManager.ReferenceCount("solo.assetpk"));
        Assert.Empty(Lines(LogType.Error));
    }

    [Fact]
    public void LoadAsset_OtherTypeJoinsALoadThatFinds_NoAsset_CalledWithNoneAndNoMismatch()
    {
        var calls = new List<string>();
        _service.LoadAsset<TextAsset>("solo.assetpk", "missing", (a, _) => calls.Add("text:" + (a is null)), false);
        // Joins the TextAsset request under another type. As nothing is found, there is no object
        // to convert, so both callbacks get null and the type mismatch path must stay silent.
        _service.LoadAsset<Sprite>("solo.assetpk", "missing", (a, _) => calls.Add("sprite:" + (a is null)), false);

        RunUntil(_host, () => !_service.Loading);

        Assert.Equal(["text:True", "sprite:True"], calls);
        Assert.Contains(Lines(LogType.Error), l => l.EndsWith(" load asset type error.... path:solo.assetpk name:missing", StringComparison.Ordinal));
        Assert.Equal(0, Count("AssetLoad Callback type mismatch"));
    }

    [Fact]
    public void LoadAsset_OtherTypeJoinsALoadOfAnUnconvertibleAsset_LogsTheMismatchAndSkipsIt()
    {
        var calls = new List<string>();
        _service.LoadAsset<TextAsset>("solo.assetpk", "s", (a, _) => calls.Add("text:" + a?.Text), false);
        // The loaded object is a text that cannot become a Sprite. That callback is logged and
        // skipped, without costing the first caller its own delivery.
        _service.LoadAsset<Sprite>("solo.assetpk", "s", (_, _) => calls.Add("sprite"), false);

        RunUntil(_host, () => !_service.Loading);

        Assert.Equal(["text:text of s.txt"], calls);
        Assert.Single(Lines(LogType.Error), l => l.Contains("asset load callback exception:AssetLoad Callback type mismatch stack:", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAsset_ReloadBeforeDisposal_ReleasesThePreviousLoadsDependencies()
    {
        var handle = _service.LoadAsset<TextAsset>("main.assetpk", "m", null, false)!;
        RunUntil(_host, () => handle.IsLoaded);
        var held = AssetBundleManager.ReferenceCount("dep.assetpk");
        Assert.Equal(1, held);

        // The asset object is gone while the handle lives: the next request loads it again.
        EngineObject.DestroyImmediate(handle.Asset);
        Assert.False(handle.IsLoaded);
        _service.LoadAsset<TextAsset>("main.assetpk", "m", null, false);
        RunUntil(_host, () => handle.IsLoaded);
        // The reload takes dep again, so the earlier load's reference has to be given back: the
        // count stays at 1, where a leak would make it 2. A single Dispose then clears it.
        Assert.Equal(held, AssetBundleManager.ReferenceCount("dep.assetpk"));

        handle.Dispose();
        Assert.Null(AssetBundleManager.ReferenceCount("dep.assetpk"));
    }

    [Fact]
    public void LoadAsset_HandleEvictedAndDisposedWhileItsObjectLives_RevivedFromTheRecycleListWithoutALoad()
    {
        var cache = LoadedAssetContainer.assetCache;
        var handle = _service.LoadAsset<TextAsset>("solo.assetpk", "s", null, true)!;
        RunUntil(_host, () => handle.IsLoaded);
        var asset = handle.Asset;
        cache.Capacity = 1;
        // With capacity 1, caching this handle evicts the previous one inside the call, with no
        // host step. The evicted handle loses its Asset but goes onto the recycle list.
        _service.LoadAsset<TextAsset>("other.assetpk", "o", null, true);
        Assert.True(handle.IsDisposed);
        Assert.Null(handle.Asset);
        Assert.Contains(handle, cache.recyceList);

        TextAsset? delivered = null;
        var queued = _service.QueuedCount;
        Assert.Same(handle, _service.LoadAsset<TextAsset>("solo.assetpk", "s", (a, _) => delivered = a, true));

        // The same object returns to the same handle because it was still alive; the local
        // variable keeps it reachable. No request is queued, yet delivery still waits for the next
        // step as for a loaded asset.
        Assert.Same(asset, handle.Asset);
        Assert.DoesNotContain(handle, cache.recyceList);
        Assert.Equal(1, _service.DueCount);
        Assert.Equal(queued, _service.QueuedCount);
        _host.Step();
        Assert.Same(asset, delivered);
    }

    [Fact]
    public void Dispose_AfterAReloadOfADisposedHandle_WeakReferencePointsAtTheAssetLastHeld()
    {
        var handle = _service.LoadAsset<TextAsset>("solo.assetpk", "s", null, false)!;
        RunUntil(_host, () => handle.IsLoaded);
        var first = handle.Asset;
        handle.Dispose();
        Assert.Same(first, handle.assetWeakRef!.Target);

        _service.LoadAsset<TextAsset>("solo.assetpk", "s", null, false);
        RunUntil(_host, () => handle.IsLoaded);
        var second = handle.Asset;
        handle.Dispose();

        Assert.NotSame(first, second);
        // The weak reference must follow the reload. If it still pointed at the first object, a
        // later revival could bring back an outdated asset.
        Assert.Same(second, handle.assetWeakRef!.Target);
        // Keeps the first object alive past the check, so a stale reference would return it and
        // not a collected null.
        GC.KeepAlive(first);
    }

    protected override void Cleanup()
    {
        // The cache is static, so a capacity of 1 left by a test would cause evictions in later
        // ones.
        LoadedAssetContainer.assetCache.Capacity = 200;
        LoadedAssetContainer.assetCache.recyceList.Clear();
        Services.ResetForTests();
        LoadedAssetContainer.assetCache.ClearCache();
        AssetService.ResetForTests();
        _host.Dispose();
    }
}
