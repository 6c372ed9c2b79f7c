/*
 * Drives AssetService's request queues, loading channels and callback delivery frame by frame. The
 * constructor builds fifty single-text bundles, loads the database and manifest, and only then
 * creates the service. Requests merely queue up when made; stepping the headless host moves them
 * into channels and later delivers their callbacks, so tests read the counters between steps.
 * Static services, the cache and the service state are reset in Cleanup, since they outlive a test
 * instance.
 */
using Bundler;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class AssetServiceTests : ResourceFixture
{
    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;

    public AssetServiceTests()
    {
        var bundles = new List<(string, string[], string[])>();
        for (var i = 0; i < 50; i++)
        {
            // Bundle bN holds tN.txt and depends on nothing, so in-progress bundles can be counted
            // one for one against busy channels. Asset names in the requests omit the extension.
            bundles.Add(("b" + i + ".assetpk", [], ["t" + i + ".txt"]));
        }

        IReadOnlyList<BuiltBundle> built = BuildBundles([.. bundles]);
        WriteFolder(Package, built, 1200000);
        QXAssetDatabase.Instance.Load(ReadText(Package + "AssetDatabase.manifest"));
        var manifest = AssetBundleManager.Initialize("Linux");
        // The manifest must be complete before the service component is created and takes its
        // first step.
        RunUntil(_host, manifest.IsDone);
        AssetService.ResetForTests();
        _service = new SceneObject("assets").AddComponent<AssetService>();
        _host.Step();
        // Drops the start-up lines so that log assertions see what the test itself caused.
        EngineLog.ClearCaptured();
    }

    /// <summary>
    /// Unlike a normal request, this one runs its callback inside the call and returns no handle,
    /// so no host step is needed before the assertions.
    /// </summary>
    [Fact]
    public void LoadAsset_EmptyName_CallsBackAtOnceWithPathEmpty()
    {
        string? text = null;
        var handle = _service.LoadAsset<TextAsset>("b0.assetpk", string.Empty, (_, t) => text = t, false);

        Assert.Null(handle);
        Assert.Equal("path empty", text);
        Assert.Single(Lines(LogType.Error), l => l.Contains(" load asset bundle path b0.assetpk error ", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAsset_TwiceInOneFrame_JoinsOneRequestAndCallsBothInOrder()
    {
        var calls = new List<string>();
        var first = _service.LoadAsset<TextAsset>("b1.assetpk", "t1", (a, _) => calls.Add("1:" + a?.Text), false);
        var second = _service.LoadAsset<TextAsset>("b1.assetpk", "t1", (a, _) => calls.Add("2:" + a?.Text), false);

        // The second request gets the first one's handle and adds its callback to it, so two calls
        // make one queue entry, one busy channel and one bundle load. Callbacks then run in the
        // order they were registered.
        Assert.Same(first, second);
        Assert.Empty(calls);
        Assert.Equal(1, _service.QueuedCount);
        _host.Step();
        Assert.Equal(1, _service.BusyChannelCount);
        Assert.Equal(1, AssetBundleManager.InProgressCount);
        RunUntil(_host, () => calls.Count == 2);
        Assert.Equal(["1:text of t1.txt", "2:text of t1.txt"], calls);
        Assert.True(first!.IsLoaded);
    }

    [Fact]
    public void LoadAsset_AlreadyLoaded_DeliversTogetherAtTheNextStepNotInsideTheCall()
    {
        var handle = _service.LoadAsset<TextAsset>("b2.assetpk", "t2", null, false);
        RunUntil(_host, () => handle!.IsLoaded);
        var calls = 0;
        _service.LoadAsset<TextAsset>("b2.assetpk", "t2", (_, _) => calls++, false);
        _service.LoadAsset<TextAsset>("b2.assetpk", "t2", (_, _) => calls++, false);

        // Even with the asset in memory the callback waits for a step, so callers can depend on it
        // not running inside their own call. Both callbacks share one due entry because they
        // belong to the same handle.
        Assert.Equal(0, calls);
        Assert.Equal(1, _service.DueCount);
        _host.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void LoadAsset_AgainFromItsOwnCallback_NewCallbackRunsAtTheNextDeliveryAndEachOnlyOnce()
    {
        var calls = new List<string>();
        void Again(TextAsset? asset, string path) => calls.Add("again");
        void First(TextAsset? asset, string path)
        {
            calls.Add("first");
            _service.LoadAsset<TextAsset>("b3.assetpk", "t3", Again, false);
        }

        var handle = _service.LoadAsset<TextAsset>("b3.assetpk", "t3", First, false);
        RunUntil(_host, () => calls.Count > 0);

        // Not inside the delivery that runs "first": at the frame's end-of-frame delivery.
        Assert.Equal(["first", "again"], calls);
        _service.LoadAsset<TextAsset>("b3.assetpk", "t3", Again, false);
        // The extra frames would expose a callback that stayed registered: one left over from an
        // earlier delivery would add a fourth entry.
        _host.RunFrames(3);

        Assert.True(handle!.IsLoaded);
        Assert.Equal(["first", "again", "again"], calls);
    }

    [Fact]
    public void ConcurrencyLoadAsset_40NormalAnd10Background_Starts32ThenBackgroundOnlyIn6()
    {
        for (var i = 0; i < 40; i++)
        {
            _service.LoadAsset<TextAsset>("b" + i + ".assetpk", "t" + i, null, false);
        }

        for (var i = 40; i < 50; i++)
        {
            _service.LoadAssetBackground<TextAsset>("b" + i + ".assetpk", "t" + i, null);
        }

        _host.Step();
        // Of the 40 normal requests 32 take channels and 8 stay queued. All 10 background requests
        // still wait, because normal work fills the channels first.
        Assert.Equal(32, _service.BusyChannelCount);
        Assert.Equal(32, AssetBundleManager.InProgressCount);
        Assert.Equal(8, _service.QueuedCount);
        Assert.Equal(10, _service.LowPriorityCount);

        // The first wait ends once the normal queue has drained and at least one background
        // request has started; the second lets everything finish, so leaked bundle loads would
        // show in the final count.
        RunUntil(_host, () => _service.QueuedCount == 0 && _service.LowPriorityCount < 10);
        RunUntil(_host, () => !_service.Loading);
        Assert.Equal(0, AssetBundleManager.InProgressCount);
    }

    [Fact]
    public void ConcurrencyLoadAsset_LoadConcurrencyOff_OnlyBackgroundStartsInChannels0To5()
    {
        // With this flag off, foreground requests stay queued while background ones may still use
        // their six channels.
        _service.LoadConcurrency = false;
        for (var i = 0; i < 10; i++)
        {
            // Foreground takes b0 to b9 and background b10 to b19. The final queue count of 10
            // shows that no foreground request has started.
            _service.LoadAsset<TextAsset>("b" + i + ".assetpk", "t" + i, null, false);
            _service.LoadAssetBackground<TextAsset>("b" + (i + 10) + ".assetpk", "t" + (i + 10), null);
        }

        _host.Step();
        Assert.Equal(6, _service.BusyChannelCount);
        Assert.All(Enumerable.Range(0, 6), i => Assert.StartsWith("b1", _service.Channel(i)!.AssetBundlePath, StringComparison.Ordinal));
        Assert.Equal(10, _service.QueuedCount);
    }

    [Fact]
    public void LoadAsset_ForegroundForQueuedBackground_PromotesItToTheNormalQueue()
    {
        // Concurrency is off and the host is not stepped, so the counts reflect queue placement
        // alone: seven background requests become six plus one normal, with b6 moved and not
        // duplicated.
        _service.LoadConcurrency = false;
        for (var i = 0; i < 7; i++)
        {
            _service.LoadAssetBackground<TextAsset>("b" + i + ".assetpk", "t" + i, null);
        }

        _service.LoadAsset<TextAsset>("b6.assetpk", "t6", null, false);

        Assert.Equal(6, _service.LowPriorityCount);
        Assert.Equal(1, _service.QueuedCount);
    }

    [Fact]
    public void RequestUnloadSceneUnusedAsset_DuringSceneLoad_LogsTheWarning()
    {
        _service.loadLevel("scene/none", "none");
        // A scene load that is already pending wins: the unload request is refused with a warning
        // and leaves no unloading state behind.
        _service.RequestUnloadSceneUnusedAsset();

        Assert.Contains(Lines(LogType.Warning), l => l.EndsWith(" current loading state can not unload asset.... ", StringComparison.Ordinal));
        Assert.False(_service.AssetUnloading);
    }

    [Fact]
    public void RequestUnloadSceneUnusedAsset_WithLoadsInFlight_FinishesThemThenSweeps()
    {
        var delivered = false;
        _service.LoadAsset<TextAsset>("b3.assetpk", "t3", (_, _) => delivered = true, false);
        // The step puts the load into a channel, so the unload request has work in flight to wait
        // for. The delivered flag then proves that the load was completed and not cancelled.
        _host.Step();
        _service.RequestUnloadSceneUnusedAsset();
        Assert.True(_service.AssetUnloading);

        RunUntil(_host, () => !_service.AssetUnloading);
        Assert.True(delivered);
    }

    [Fact]
    public void LoadTextAssetAssetToBehaviour_OwnerDestroyedBeforeDelivery_ReleasesItsHoldAndSkipsTheCallback()
    {
        Services.AddService<IAssetService>(_service);
        var owner = new SceneObject("owner").AddComponent<QXBehaviour>();
        var called = false;
        var handle = owner.LoadTextAssetAssetToBehaviour("b4.assetpk", "t4", (_, _) => called = true)!;
        // The owner's release list and the asset cache (the load is cacheable) hold it.
        Assert.Equal(2, handle.RefCount);

        EngineObject.DestroyImmediate(owner.SceneObject);
        Assert.Equal(1, handle.RefCount);
        // The load is not cancelled when its owner dies. It runs to the end, and only then can the
        // skipped callback be told apart from a late one.
        RunUntil(_host, () => !_service.Loading);
        Assert.False(called);
    }

    protected override void Cleanup()
    {
        Services.ResetForTests();
        LoadedAssetContainer.assetCache.ClearCache();
        AssetService.ResetForTests();
        _host.Dispose();
    }
}
