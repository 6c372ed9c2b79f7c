/*
 * Checks how AssetContainer finds an asset in its own lists, by name or by index, and what it does
 * when the lookup fails or its owner dies. The constructor starts an asset service over one bundle
 * holding a Box template, registers it as IAssetService and fills the container with four items.
 * Loading tests step the headless host until the result arrives, while lookup failures are visible
 * as soon as the call returns. Cleanup undoes the static registrations and the cache.
 */
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class AssetContainerTests : ResourceFixture
{
    private const string Box = """{ "format": 1, "root": { "name": "Box" } }""";

    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;
    private readonly AssetContainer _container;

    public AssetContainerTests()
    {
        _service = StartService(_host, BuildBundlesWithText(("ui/box.assetpk", [], [("Box.prefab.json", Box)])));
        Services.AddService<IAssetService>(_service);
        _container = new SceneObject("holder").AddComponent<AssetContainer>();
        // The tests rely on these positions: 0 is a complete bundle and asset pair, 1 lacks the
        // part after the bar, and 2 and 3 share the name Twice in different bundles.
        _container.AssetBundleList.AddRange([
            new AssetItem { assetPathName = "ui/box.assetpk|Box" },
            new AssetItem { assetPathName = "ui/box.assetpk" },
            new AssetItem { assetPathName = "a.assetpk|Twice" },
            new AssetItem { assetPathName = "b.assetpk|Twice" },
        ]);
    }

    [Fact]
    public void LoadAssetByAssetName_Template_LoadsIntoItsListAndReleasesItAtDestruction()
    {
        EngineObject? loaded = null;
        var handle = _container.LoadAssetByAssetName("Box", (a, _) => loaded = a, typeof(SceneObject))!;
        RunUntil(_host, () => loaded is not null);

        Assert.Equal("Box", loaded!.Name);
        // One hold goes away with the container, which is why the count falls from 2 to 1 once its
        // scene object is destroyed.
        Assert.Equal(2, handle.RefCount);
        EngineObject.DestroyImmediate(_container.SceneObject);
        Assert.Equal(1, handle.RefCount);
    }

    [Fact]
    public void LoadAssetByIndex_OwnerDestroyedBeforeDelivery_DoesNotCallBack()
    {
        var called = false;
        var handle = _container.LoadAssetByIndex(0, (_, _) => called = true, typeof(SceneObject))!;
        EngineObject.DestroyImmediate(_container.SceneObject);
        // The load itself still completes after the owner is gone. The extra step leaves room for
        // a late delivery, so a false flag means the callback was dropped and not merely pending.
        RunUntil(_host, () => handle.IsLoaded);
        _host.Step();

        Assert.False(called);
    }

    /// <summary>
    /// The index counts only when the name is null, so -1 is just a filler, while 9 lies beyond the
    /// four items.
    /// </summary>
    [Theory]
    [InlineData("Nothing", -1, "****************************** AssetContainer LoadAssetByAssetName item == null ")]
    [InlineData(null, 9, "****************************** AssetContainer LoadAssetByIndex item == null ")]
    public void Load_NoMatchingItem_LogsTheLineAndAnswersNone(string? name, int index, string line)
    {
        var handle = name is not null
            ? _container.LoadAssetByAssetName(name, null, typeof(SceneObject))
            : _container.LoadAssetByIndex(index, null, typeof(SceneObject));

        Assert.Null(handle);
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith(line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Index 1 fails on its incomplete path. Index 0 names a real asset, but it is a template
    /// requested as a TextAsset, so no handle comes back.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(SceneObject))]
    [InlineData(0, typeof(TextAsset))]
    public void LoadAssetByIndex_MalformedPathOrOtherType_AnswersNone(int index, Type type) =>
        Assert.Null(_container.LoadAssetByIndex(index, null, type));

    [Fact]
    public void LoadAssetByAssetName_TwoItemsOfOneName_FailsAsACallerError() =>
        Assert.Throws<ArgumentException>(() => _container.LoadAssetByAssetName("Twice", null, typeof(SceneObject)));

    /// <summary>
    /// The name lookup settles on the first list called icons, which holds just a TextAsset, so
    /// asking it for a SceneObject gives null although the second list has one. Index 1 reaches
    /// that second list directly, and index 2, one past the end, gives null.
    /// </summary>
    [Fact]
    public void GetObjectByAssetName_LaterListOfTheSameName_IsNotSearched()
    {
        var first = new TypedAssetList { assetName = "icons" };
        first.objectList.Add(new TextAsset("x"));
        var second = new TypedAssetList { assetName = "icons" };
        var wanted = new SceneObject("wanted");
        second.objectList.Add(wanted);
        _container.AllTypesAsset.AddRange([first, second]);

        Assert.Null(_container.GetObjectByAssetName("icons", typeof(SceneObject)));
        Assert.Same(first.objectList[0], _container.GetObjectByAssetName("icons", typeof(TextAsset)));
        Assert.Same(wanted, _container.GetObjectByIndex(1, typeof(SceneObject)));
        Assert.Null(_container.GetObjectByIndex(2, typeof(SceneObject)));
    }

    protected override void Cleanup()
    {
        Services.ResetForTests();
        LoadedAssetContainer.assetCache.ClearCache();
        AssetService.ResetForTests();
        _host.Dispose();
    }
}
