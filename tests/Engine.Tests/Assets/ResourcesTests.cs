/*
 * Builds a Resources folder and some bundles on disk, points AssetPaths.DataRoot at them and
 * checks loading by path and type, then the sweep that releases unused assets. The sweep tests
 * depend on garbage collection: helpers load an asset in a separate method and return only a weak
 * reference, so the test can see whether the asset was let go. DataRoot, AssetTracker and the
 * engine log are process-wide, which is why the class joins the "Engine" collection and restores
 * the root in Dispose.
 */
using System.Runtime.CompilerServices;
using Engine.Tests.Bundles;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFixture _content = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.DataRoot;

    public ResourcesTests()
    {
        _content
            .Write("Resources/GameEnvironment.asset.json", "{\"type\":\"Tests.Env\",\"data\":{\"assetRootFolder\":\"A/\"}}")
            .Write("Resources/UI/Icons/coin.png", ContentFixture.SamplePng())
            .Write("Resources/UI/Icons/tri.sprite.json", "{\"texture\":\"UI/Icons/coin\",\"vertices\":[[0,0],[4,0],[2,2]],\"triangles\":[0,1,2]}")
            .Write("Resources/UI/Icons/bad.sprite.json", "{\"texture\":\"UI/Icons/coin\",\"vertices\":[[0,0],[9,0],[2,2]],\"triangles\":[0,1,2]}")
            .Write("Resources/Texts/intro.txt", "intro")
            .Write("Resources/Texts/other.txt", "other")
            .Build();
        AssetPaths.DataRoot = _content.Data;
    }

    public void Dispose()
    {
        AssetPaths.DataRoot = _previousRoot;
        _content.Dispose();
    }

    [Fact]
    public void Load_SpriteWithOutline_OwnTrianglesOrRefusedWhenOutsideItsRect()
    {
        var plain = Resources.Load<Sprite>("UI/Icons/coin")!;
        // Without an outline of its own the sprite is a quad made of two triangles.
        Assert.Equal([0, 1, 2, 2, 3, 0], plain.Triangles);
        var tri = Resources.Load<Sprite>("UI/Icons/tri")!;
        Assert.Equal([0, 1, 2], tri.Triangles);
        Assert.Equal(3, tri.Vertices.Length);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), tri.Uv[1]); // bottom-right: UVs count from the top
        // The outline has a vertex at x = 9, beyond the 4-unit width implied by the UV above, so
        // the whole sprite is refused.
        Assert.Null(Resources.Load<Sprite>("UI/Icons/bad"));
    }

    [Fact]
    public void Load_IndexedPath_FindsByPathAndType()
    {
        var texture = Resources.Load<Texture2D>("UI/Icons/coin");
        // The lookup ignores case, and the same path can serve several types: the PNG loads both
        // as a texture and as a sprite that shares that texture instance.
        var sprite = Resources.Load<Sprite>("ui/icons/COIN");

        Assert.NotNull(texture);
        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.Texture);
        Assert.Same(texture, Resources.Load("UI/Icons/coin", typeof(Texture2D)));
        Assert.Equal("Tests.Env", Resources.Load<DataAsset>("GameEnvironment")?.RecordType);
        Assert.Null(Resources.Load<TextAsset>("UI/Icons/coin"));
        // Paths are given without the file extension, so the full file name finds nothing.
        Assert.Null(Resources.Load<TextAsset>("Texts/intro.txt"));
        Assert.Null(Resources.Load<TextAsset>("../Resources/Texts/intro"));
    }

    [Fact]
    public void LoadAsync_IndexedPath_DeliversOnPoll()
    {
        var request = Resources.LoadAsync<TextAsset>("Texts/intro");
        ContentFixture.PollUntilDone(request);

        Assert.Equal("intro", Assert.IsType<TextAsset>(request.Asset).Text);
        // An unknown path still returns a request; its asset is null without any polling.
        Assert.Null(Resources.LoadAsync<TextAsset>("Texts/none").Asset);
    }

    [Fact]
    public void Load_IndexEntryLeavingRoot_Refused()
    {
        var index = Path.Combine(_content.Data, "Resources", "ResourceIndex.json");
        // Points the entry for Texts/other at a file outside Resources. The index is edited before
        // the root is assigned again, so the load below has to meet the changed entry and refuse
        // it.
        File.WriteAllText(index, File.ReadAllText(index).Replace("\"Texts/other.txt\"", "\"../StreamingAssets/x.txt\"", StringComparison.Ordinal));
        AssetPaths.DataRoot = _content.Data;
        EngineLog.ClearCaptured();

        Assert.Null(Resources.Load<TextAsset>("Texts/other"));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadUnusedAssets_Sweep_ReleasesOnlyUnreferencedAssets()
    {
        var kept = Resources.Load<TextAsset>("Texts/intro")!;
        var dropped = LoadAndForget("Texts/other");
        // The helper also drops its bundle without unloading it, so a bundle that is still loaded
        // must not keep its asset alive.
        var bundleAsset = LoadBundleAssetAndForget();

        var sweep = Resources.UnloadUnusedAssets();
        ContentFixture.PollUntilDone(sweep);

        Assert.False(dropped.TryGetTarget(out _));
        Assert.False(bundleAsset.TryGetTarget(out _));
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, Resources.Load<TextAsset>("Texts/intro"));
        // A lower bound, because assets left over from other tests may be released in the same
        // sweep.
        Assert.True(((UnloadUnusedAssetsOperation)sweep).ReleasedCount >= 2);
        // Stops the JIT from treating the local as dead earlier, which would let the sweep collect
        // the asset meant to survive.
        GC.KeepAlive(kept);
    }

    // The sweep collects the young generations first: an asset it cannot let go of there (an old one, or a
    // young one that an old object held) is left for the full collection, which must still run.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadUnusedAssets_Sweep_ReleasesAnAssetOnlyAFullCollectionFrees(bool assetIsOld)
    {
        // Nothing else held, so a young asset is all the sweep lets go of.
        ProcessState.ResetForRun();
        // The root is assigned again after the reset because the load below needs this fixture's
        // content.
        AssetPaths.DataRoot = _content.Data;
        var dropped = assetIsOld ? LoadAndAge("Texts/other") : LoadIntoDeadOldHolder("Texts/other");

        ContentFixture.PollUntilDone(Resources.UnloadUnusedAssets());

        Assert.False(dropped.TryGetTarget(out _));
    }

    [Fact]
    public void Holds_BundleUnloadForgetsOnlyItsOwnAssets_FlaggedObjectsOutliveTheSweep()
    {
        _content.Write("Bundles/a.assetpk/x.txt", "x").Write("Bundles/b.assetpk/y.txt", "y").Build();
        var a = Bundle.LoadFromFile(_content.BundlePath("a.assetpk"))!;
        var b = Bundle.LoadFromFile(_content.BundlePath("b.assetpk"))!;
        var x = a.LoadAsset<TextAsset>("x")!;
        var y = b.LoadAsset<TextAsset>("y")!;
        var flagged = new SceneObject("flagged") { HideFlags = HideFlags.DontUnloadUnusedAsset };
        // Nothing loaded this object, so it has to be handed to the tracker by hand to take part
        // in the sweep.
        AssetTracker.Track(flagged);
        var held = AssetTracker.HeldCount;

        a.Unload(true);
        Assert.True(x.IsDestroyed);
        Assert.Equal(held - 1, AssetTracker.HeldCount);

        ContentFixture.PollUntilDone(Resources.UnloadUnusedAssets());
        // Counted afresh because the sweep may have dropped other entries; the older number would
        // no longer be a valid base.
        held = AssetTracker.HeldCount;
        AssetTracker.Forget([y, flagged]);

        // Both were still held: the referenced asset came back after the sweep, the flagged object never left.
        Assert.Equal(held - 2, AssetTracker.HeldCount);
        Assert.False(flagged.IsDestroyed);
        b.Unload(false);
    }

    /// <summary>
    /// Inlining would move the temporary reference into the caller's frame, where it could keep the
    /// asset alive through the sweep.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<EngineObject> LoadAndForget(string path) => new(Resources.Load<TextAsset>(path)!);

    // Held only by the tracker, the asset reaches the oldest generation.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<EngineObject> LoadAndAge(string path)
    {
        var asset = Resources.Load<TextAsset>(path)!;
        // Each collection an object survives moves it up one generation, so two bring a new object
        // from generation 0 to 2.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(asset));
        return new(asset);
    }

    // A young asset referenced from an old object that dies with the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<EngineObject> LoadIntoDeadOldHolder(string path)
    {
        var holder = new Holder();
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(holder));
        // Loaded only after the holder has aged, so the asset stays in generation 0. A young
        // collection counts references from older objects as live even when those objects are
        // dead, so only a full one frees it.
        holder.Asset = Resources.Load<TextAsset>(path)!;
        Assert.Equal(0, GC.GetGeneration(holder.Asset));
        return new(holder.Asset);
    }

    private sealed class Holder
    {
        public EngineObject? Asset { get; set; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<EngineObject> LoadBundleAssetAndForget()
    {
        _content.Write("Bundles/s.assetpk/n.txt", "n").Build();
        var bundle = Bundle.LoadFromFile(_content.BundlePath("s.assetpk"))!;
        return new WeakReference<EngineObject>(bundle.LoadAsset<TextAsset>("n")!);
    }
}
