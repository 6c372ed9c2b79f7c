/*
 * Loads bundles built from small source files and checks what they give back: assets by name and
 * type, scenes, dependencies and errors. The constructor builds two bundles, common with an image,
 * a text and a scene, and shop, whose sprite refers to the image in common. Tests open them from a
 * path, either directly or through a request that is polled until done, or view them through a web
 * request. Loaded bundles and captured log lines are process-wide, so the class shares a
 * collection with the other bundle tests, and the constructor clears the log after building.
 */
namespace Engine.Tests.Bundles;

[Collection("Engine")]
public sealed class BundleTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public BundleTests()
    {
        // The scene carries spaces and a trailing comment on purpose: ReadScene is expected to
        // return it compact and without the comment.
        _content
            .Write("Bundles/ui/common.assetpk/icon.png", ContentFixture.SamplePng())
            .Write("Bundles/ui/common.assetpk/texts/hello.txt", "héllo")
            .Write("Bundles/ui/common.assetpk/Menu.scene.json", "{ \"root\": [] } // menu")
            .Write("Bundles/ui/shop.assetpk/bundle.json", "{\"dependencies\":[\"ui/common.assetpk\"]}")
            .Write("Bundles/ui/shop.assetpk/corner.sprite.json", "{\"texture\":\"ui/common.assetpk|icon\",\"rect\":[1,0,2,2],\"pivot\":[0,1]}")
            .Write("Bundles/ui/shop.assetpk/data.bytes", [1, 2, 3])
            .Build();
        EngineLog.ClearCaptured();
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void LoadFromFile_BuiltBundle_LoadsAssetsByNameAndType()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/common.assetpk"));

        Assert.NotNull(bundle);
        Assert.Equal("ui/common.assetpk", bundle.Name);
        var texture = bundle.LoadAsset<Texture2D>("icon");
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Third pixel of the top row, first channel. The sample rises by 30 per pixel, so 2 * 30 =
        // 60.
        Assert.Equal(60, texture.GetPixels32()[2 * 4]);
        // Names match whatever their case, and one image answers both as a texture and as a sprite
        // drawn from that same texture object.
        var sprite = bundle.LoadAsset<Sprite>("ICON");
        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.Texture);
        // Asking for a base type finds the derived asset and returns the instance loaded before.
        Assert.Same(texture, bundle.LoadAsset("icon", typeof(Texture)));
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("hello")?.Text);
        Assert.Null(bundle.LoadAsset<TextAsset>("icon"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));
        Assert.True(bundle.Contains("Hello"));
        // The image is listed once although it loads as two types, and the scene is listed only
        // among the scene paths.
        Assert.Equal(["icon", "hello"], bundle.GetAllAssetNames());
        Assert.Equal(["Menu"], bundle.GetAllScenePaths());
        Assert.Equal("{\"root\":[]}", bundle.ReadScene("Menu"));
        Assert.Contains(bundle, Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void LoadAllAssets_Type_ReturnsEveryAssetOfThatType()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/common.assetpk"))!;

        // Two source files give three assets: the image counts as texture and as sprite, and the
        // text is the third.
        Assert.Equal(3, bundle.LoadAllAssets(typeof(EngineObject)).Length);
        Assert.Single(bundle.LoadAllAssets<Sprite>());
        var request = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        ContentFixture.PollUntilDone(request);
        Assert.Equal("hello", Assert.Single(request.AllAssets).Name);
    }

    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("missing", null)]
    public void LoadAssetAsync_OneName_AssetAndAllAssetsAgree(string name, string? found)
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/common.assetpk"))!;

        var request = bundle.LoadAssetAsync<TextAsset>(name);
        ContentFixture.PollUntilDone(request);

        Assert.Equal(found, request.Asset?.Name);
        // A name that isn't found ends with an empty list, not with a list holding null.
        Assert.Equal(found is null ? [] : [found], request.AllAssets.Select(a => a.Name));
    }

    [Fact]
    public void LoadFromFileAsync_MatchingCrc_LoadsAndAssetsLoadAsync()
    {
        var path = _content.BundlePath("ui/common.assetpk");
        // The checksum is taken over the whole file as it lies on disk.
        var crc = Crc32.Compute(File.ReadAllBytes(path));

        var request = Bundle.LoadFromFileAsync(path, crc);
        ContentFixture.PollUntilDone(request);
        var bundle = request.Bundle;

        Assert.NotNull(bundle);
        var assetRequest = bundle.LoadAssetAsync<Sprite>("icon");
        ContentFixture.PollUntilDone(assetRequest);
        Assert.IsType<Sprite>(assetRequest.Asset);
        // Both ways of loading hand out the same object, so an asset loaded by request is not
        // decoded into a second copy.
        Assert.Same(assetRequest.Asset, bundle.LoadAsset<Sprite>("icon"));
        Assert.Null(bundle.LoadAssetAsync<Mesh>("icon").Asset);
    }

    [Fact]
    public void LoadFromFileAsync_ResultReadEarly_FinishesAtOnce()
    {
        var request = Bundle.LoadFromFileAsync(_content.BundlePath("ui/common.assetpk"), 0);

        // Reading the result before any poll completes the request on the spot. The asset request
        // below behaves the same way.
        var bundle = request.Bundle;

        Assert.True(request.IsDone);
        Assert.NotNull(bundle);
        var assetRequest = bundle.LoadAssetAsync<TextAsset>("hello");
        Assert.NotNull(assetRequest.Asset);
        Assert.True(assetRequest.IsDone);
    }

    [Fact]
    public void LoadFromFileAsync_CrcMismatch_FailsWithError()
    {
        var path = _content.BundlePath("ui/common.assetpk");
        var crc = Crc32.Compute(File.ReadAllBytes(path));

        // Flipping the lowest bit gives a checksum sure to differ from the real one.
        var request = Bundle.LoadFromFileAsync(path, crc ^ 1);
        ContentFixture.PollUntilDone(request);

        Assert.Null(request.Bundle);
        // A refused file must leave nothing behind in the list of loaded bundles.
        Assert.Empty(Bundle.GetAllLoadedBundles());
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("CRC mismatch", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("notzip")]
    [InlineData("zipwithouttoc")]
    public void LoadFromFile_NotABundle_ReturnsNullWithError(string kind)
    {
        // Nothing is written for "missing", so that case has no file at all. The other two are a
        // file that isn't a zip and a zip without a table of contents.
        var path = Path.Combine(_content.Root, kind);
        if (kind == "notzip")
        {
            File.WriteAllText(path, "plain text");
        }
        else if (kind == "zipwithouttoc")
        {
            // The using ends with this branch, which finishes and closes the zip before it is
            // loaded.
            using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
            zip.CreateEntry("x.txt");
        }

        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error);
    }

    [Theory]
    [InlineData("bundle")]
    [InlineData("notzip")]
    [InlineData("zipwithouttoc")]
    public void WebRequest_LocalFile_ViewsTheDataAsABundleOnlyWhenItIsOne(string kind)
    {
        var path = kind == "bundle" ? _content.BundlePath("ui/common.assetpk") : Path.Combine(_content.Root, kind);
        if (kind == "notzip")
        {
            File.WriteAllBytes(path, [0x4D, 0x5A, 0x90, 0, 3, 0]);
        }
        else if (kind == "zipwithouttoc")
        {
            using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
            zip.CreateEntry("x.txt");
        }

        using var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        var operation = request.SendWebRequest();
        // One poll is enough for a local file; the assertions below need the request finished.
        operation.Poll();

        // The download counts as a success whatever the file holds; only the bundle view depends
        // on its contents.
        Assert.Null(request.Error);
        Assert.Equal(File.ReadAllBytes(path), request.Data);
        var bundle = request.Bundle;
        // The view is made once: reading the property again gives the same bundle, or null again.
        Assert.Same(bundle, request.Bundle);
        if (kind == "bundle")
        {
            Assert.Equal("héllo", bundle!.LoadAsset<TextAsset>("hello")?.Text);
            Assert.Contains(bundle, Bundle.GetAllLoadedBundles());
            bundle.Unload(true);
        }
        else
        {
            Assert.Null(bundle);
            // Unlike LoadFromFile, which logs an error for such files, the view stays silent and
            // just gives null.
            Assert.DoesNotContain(EngineLog.Captured(), e => e.Type == LogType.Error);
        }
    }

    [Fact]
    public void LoadFromFile_SameFileTwice_GivesTwoBundles()
    {
        var path = _content.BundlePath("ui/common.assetpk");

        var first = Bundle.LoadFromFile(path);
        var second = Bundle.LoadFromFile(path);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Bundles are not shared by path: each load gives its own instance, and both are listed.
        Assert.Equal(2, Bundle.GetAllLoadedBundles().Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_LoadedAssets_DestroyedOnlyWhenAsked(bool unloadLoadedAssets)
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/common.assetpk"))!;
        var texture = bundle.LoadAsset<Texture2D>("icon")!;

        bundle.Unload(unloadLoadedAssets);

        // The flag decides only the fate of assets already handed out. In both cases the bundle
        // leaves the list and loads nothing more.
        Assert.Equal(unloadLoadedAssets, texture.IsDestroyed);
        Assert.True(bundle.IsUnloaded);
        Assert.Empty(Bundle.GetAllLoadedBundles());
        Assert.Null(bundle.LoadAsset<TextAsset>("hello"));
    }

    [Fact]
    public void LoadAsset_ReferenceToLoadedDependency_ResolvesAcrossBundles()
    {
        // The sprite names its texture as bundle, bar, asset, so the bundle it points to is opened
        // first.
        var common = Bundle.LoadFromFile(_content.BundlePath("ui/common.assetpk"))!;
        var shop = Bundle.LoadFromFile(_content.BundlePath("ui/shop.assetpk"))!;

        var corner = shop.LoadAsset<Sprite>("corner");

        Assert.NotNull(corner);
        // The sprite must hold the very texture that the common bundle hands out, not a copy of
        // its own.
        Assert.Same(common.LoadAsset<Texture2D>("icon"), corner.Texture);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 2, 2), corner.Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), corner.Pivot);
        Assert.Equal([1, 2, 3], shop.LoadAsset<TextAsset>("data")!.GetBytes());
    }

    [Fact]
    public void ManifestBundle_PlatformFolder_HoldsDependencies()
    {
        // The file named after the platform is itself a bundle, holding one manifest asset under a
        // fixed name.
        var manifestBundle = Bundle.LoadFromFile(_content.BundlePath("Linux"));

        var manifest = manifestBundle?.LoadAsset<BundleManifest>("AssetBundleManifest");

        Assert.NotNull(manifest);
        Assert.Equal(["ui/common.assetpk", "ui/shop.assetpk"], manifest.GetAllAssetBundles());
        Assert.Equal(["ui/common.assetpk"], manifest.GetAllDependencies("ui/shop.assetpk"));
        Assert.Empty(manifest.GetAllDependencies("ui/common.assetpk"));
        // An unknown bundle name gives an empty list instead of an exception.
        Assert.Empty(manifest.GetDirectDependencies("unknown"));
    }

    [Fact]
    public void LoadAssetAsync_RegisteredDecoder_DecodesOnPoll()
    {
        const string TypeName = "TestTree";
        // Registration is static and outlives this test, so it is done only if the name isn't
        // taken yet.
        if (!AssetDecoders.IsRegistered(TypeName))
        {
            AssetDecoders.Register(TypeName, typeof(TestTree), c => new TestTree(c.Text));
        }

        using var content = new ContentFixture();
        // The types table ties a source file name to the decoder name, which turns the file into a
        // TestTree when loaded.
        content.Write("Bundles/t.assetpk/bundle.json", "{\"types\":{\"tree.json\":\"TestTree\"}}")
            .Write("Bundles/t.assetpk/tree.json", "{\"n\":1}")
            .Build();
        var bundle = Bundle.LoadFromFile(content.BundlePath("t.assetpk"))!;

        var request = bundle.LoadAssetAsync<TestTree>("tree");
        // The request stays open until it is polled, and a single poll then finishes it.
        Assert.False(request.IsDone);
        request.Poll();

        Assert.True(request.IsDone);
        Assert.Equal("{\"n\":1}", Assert.IsType<TestTree>(request.Asset).Payload);
        // The registered type takes the place of the plain text asset, so the same name no longer
        // loads as text.
        Assert.Null(bundle.LoadAsset<TextAsset>("tree"));
    }

    private sealed class TestTree(string payload) : EngineObject
    {
        public string Payload { get; } = payload;
    }
}
