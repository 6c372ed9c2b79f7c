/*
 * Exercises ResourceUtil against a real AssetService that runs on a headless host over one small
 * bundle with two text assets. The constructor starts the service and registers it under
 * IAssetService before a test calls the static helper. A load is not finished when its call
 * returns, so the tests run host frames until a handle or callback reports arrival and then check
 * reference counts. The resource cache, the service registry and the asset container are static,
 * so Cleanup empties them after each test.
 */
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class ResourceUtilTests : ResourceFixture
{
    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;

    public ResourceUtilTests()
    {
        _service = StartService(_host, BuildBundles(("ui/shop.assetpk", [], ["icon_gold.txt", "other.txt"])));
        Services.AddService<IAssetService>(_service);
    }

    [Fact]
    public void LoadTextAssetAssetToReleaseList_JoinedPath_HeldExactlyUntilTheOwnerIsDestroyed()
    {
        var owner = new SceneObject("owner").AddComponent<QXBehaviour>();
        string? text = null;
        // The text after the bar is the asset name, given without its extension: "icon_gold" finds
        // icon_gold.txt.
        var handle = ResourceUtil.LoadTextAssetAssetToReleaseList("ui/shop.assetpk|icon_gold", (a, _) => text = a?.Text, owner)!;
        RunUntil(_host, () => text is not null);
        _host.RunFrames(3);

        Assert.Equal("text of icon_gold.txt", text);
        Assert.Contains(handle, owner.AutoReleaseList!);
        // The owner's release list and the asset cache (the load is cacheable).
        Assert.Equal(2, handle.RefCount);

        // Destroying the owner gives back its one reference, so the count falls from 2 to 1, and
        // the cache's hold keeps the handle from being disposed.
        EngineObject.DestroyImmediate(owner.SceneObject);

        Assert.Equal(1, handle.RefCount);
        Assert.False(handle.IsDisposed);
    }

    [Fact]
    public void LoadTextAssetAssetToReleaseList_NoList_OnlyLoads()
    {
        var handle = ResourceUtil.LoadTextAssetAssetToReleaseList("ui/shop.assetpk", "icon_gold", null, null)!;
        RunUntil(_host, () => handle.IsLoaded);

        Assert.Equal(1, handle.RefCount);
    }

    [Fact]
    public void LoadAssetToReleaseList_EmptyName_AddsNothingAndToldPathEmpty()
    {
        var owner = new SceneObject("owner").AddComponent<QXBehaviour>();
        string? told = null;

        // An empty name is refused before a load begins. The callback hears of it inside the call,
        // so no frame has to run, and no handle comes back.
        var handle = ResourceUtil.LoadAssetToReleaseList<TextAsset>("ui/shop.assetpk", string.Empty, (_, t) => told = t, owner);

        Assert.Null(handle);
        Assert.Equal("path empty", told);
        Assert.True(owner.AutoReleaseList is null || owner.AutoReleaseList.Count == 0);
    }

    /// <summary>
    /// Without a bar the path has no second part to index, and the exception goes to the caller
    /// instead of the callback.
    /// </summary>
    [Fact]
    public void LoadTextAssetAssetToReleaseList_PathWithoutBar_FailsAsACallerError() =>
        Assert.Throws<IndexOutOfRangeException>(() => ResourceUtil.LoadTextAssetAssetToReleaseList("ui/shop.assetpk", null, null));

    [Fact]
    public void GetAsset_BeforeAndAfterArrival_LogsNotLoadedThenAnswersTheAsset()
    {
        Assert.Null(ResourceUtil.GetAsset<TextAsset>("ui/shop.assetpk", "other"));
        var handle = ResourceUtil.LoadAssetToCache<TextAsset>("ui/shop.assetpk", "other", null)!;

        // The handle exists by now but no frame has run, so the asset is still missing and the
        // lookup logs an error that names bundle and asset.
        Assert.Null(ResourceUtil.GetAsset<TextAsset>("ui/shop.assetpk", "other"));
        Assert.Contains(Lines(LogType.Error), l => l.EndsWith("ui/shop.assetpk|other, is not loaded.", StringComparison.Ordinal));
        RunUntil(_host, () => handle.IsLoaded);
        Assert.Equal("text of other.txt", ResourceUtil.GetAsset<TextAsset>("ui/shop.assetpk", "other")!.Text);
        Assert.Same(handle, ResourceUtil.GetAssetByPathAndName<TextAsset>("ui/shop.assetpk", "other"));
    }

    [Fact]
    public void ResourceCache_201stHandle_ReleasesTheFirstAdded()
    {
        // The cache keeps 200 handles: adding a0 to a200 pushes out a0, the oldest, and leaves a1
        // to a200 with one reference each.
        var handles = Enumerable.Range(0, 201).Select(i => new LoadedAsset("b", "a" + i, false)).ToList();
        foreach (var handle in handles)
        {
            ResourceUtil.ResourceCache.AddToCache(handle);
        }

        Assert.True(handles[0].IsDisposed);
        Assert.All(handles.Skip(1), h => Assert.Equal(1, h.RefCount));
        ResourceUtil.RemoveAssetFromCache(handles[1]);
        Assert.True(handles[1].IsDisposed);
    }

    protected override void Cleanup()
    {
        // The list is copied first, so that removing handles cannot disturb the loop.
        foreach (var held in ResourceUtil.ResourceCache.AutoReleaseList!.OfType<LoadedAsset>().ToList())
        {
            ResourceUtil.RemoveAssetFromCache(held);
        }

        Services.ResetForTests();
        LoadedAssetContainer.assetCache.ClearCache();
        AssetService.ResetForTests();
        _host.Dispose();
    }
}
