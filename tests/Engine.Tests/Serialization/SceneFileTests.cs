/*
 * Loads scenes from files written for the test, both from bundles and from the built-in Scenes
 * folder, and checks which objects, references and events result. The constructor builds the
 * content, points AssetPaths.DataRoot at it and records SceneLoaded events in _loaded. Widget
 * components write their life cycle to a static log, which gives the order of creation. Dispose
 * puts the old data root back before the host and the content go away.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Serialization;
using Engine.Tests.Bundles;

namespace Engine.Tests.Serialization;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the data
/// root, the registry and the Widget log are static.
/// </summary>
[Collection("Engine")]
public sealed class SceneFileTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the root before it is
    /// replaced.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.DataRoot;
    private readonly List<(string, LoadSceneMode)> _loaded = [];

    public SceneFileTests()
    {
        // Scene files name component types as text, and loading fails for one that is not
        // registered. The log is static, so entries from earlier tests are cleared as well.
        TypeRegistry.Register<Widget>();
        Widget.Log.Clear();
        EngineLog.WriteToStandardOutput = false;
        _content
            .Write("Bundles/scene/levels.assetpk/Menu.scene.json", Scene("MenuRoot", "MenuOther"))
            .Write("Bundles/scene/levels.assetpk/Hud.scene.json", Scene("HudRoot"))
            .Write("Scenes/Boot.scene.json", Scene("Boot"))
            .Build();
        AssetPaths.DataRoot = _content.Data;
        SceneManager.SceneLoaded += (scene, mode) => _loaded.Add((scene.Name, mode));
        EngineLog.ClearCaptured();
    }

    public void Dispose()
    {
        AssetPaths.DataRoot = _previousRoot;
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void LoadScene_SingleAndAdditive_KeepsKeptObjectsOnly()
    {
        // Menu and Hud live in this bundle, so it has to be loaded before either scene is
        // requested by name.
        Assert.NotNull(Bundle.LoadFromFile(_content.BundlePath("scene/levels.assetpk")));
        var kept = new SceneObject("Kept");
        SceneObject.KeepAcrossSceneLoads(kept);
        var plain = new SceneObject("Plain");

        var menu = SceneManager.LoadScene("Menu", LoadSceneMode.Single);
        var hud = SceneManager.LoadScene("Hud", LoadSceneMode.Additive);

        Assert.NotNull(menu);
        Assert.NotNull(hud);
        Assert.True(plain.IsDestroyed);
        // The additive load of Hud adds its objects but leaves Menu the active scene.
        Assert.Same(menu, SceneManager.ActiveScene);
        Assert.Equal(["MenuRoot", "MenuOther"], menu.GetRootObjects().Select(r => r.Name));
        var menuRoot = menu.GetRootObjects()[0];
        // MenuRoot's field refers to id 2, a root that comes later in the file, so references must
        // be resolved across the whole scene.
        Assert.Same(menu.GetRootObjects()[1], menuRoot.GetComponent<Widget>()!.Other);
        // Each object is created and enabled before the next one starts, in file order.
        Assert.Equal(["MenuRoot:Created", "MenuRoot:Enabled", "MenuOther:Created", "MenuOther:Enabled", "HudRoot:Created", "HudRoot:Enabled"], Widget.Log);

        // Loading Menu again in Single mode replaces both the first Menu and Hud; only the kept
        // object lives on.
        SceneManager.LoadScene("Menu", LoadSceneMode.Single);

        Assert.True(menuRoot.IsDestroyed);
        // Either outcome is accepted: the old scene object may be emptied or marked as not loaded.
        Assert.True(hud.GetRootObjects().Length == 0 || !hud.IsLoaded);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal([("Menu", LoadSceneMode.Single), ("Hud", LoadSceneMode.Additive), ("Menu", LoadSceneMode.Single)], _loaded);
    }

    [Fact]
    public void LoadSceneAsync_BundleScene_LoadsAtTheNextFrame()
    {
        Bundle.LoadFromFile(_content.BundlePath("scene/levels.assetpk"));

        var operation = SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
        // The call itself loads nothing; the scene appears while frames are run.
        Assert.Null(SceneManager.GetSceneByName("Hud"));
        Assert.True(_host.RunUntil(() => operation.IsDone, 10));

        Assert.NotNull(SceneObject.Find("HudRoot"));
        Assert.Equal([("Hud", LoadSceneMode.Additive)], _loaded);
    }

    [Fact]
    public void LoadScene_BuiltInBootScene_LoadsWithoutABundle()
    {
        var boot = SceneManager.LoadScene("Scenes/Boot");

        Assert.NotNull(boot);
        Assert.Equal("Boot", boot.Name);
        Assert.Equal("Boot", Assert.Single(boot.GetRootObjects()).Name);
        // The bare name works as well as the path, and in both cases the scene is found with no
        // bundle loaded.
        Assert.NotNull(SceneManager.LoadScene("Boot"));
    }

    [Fact]
    public void LoadScene_BrokenSceneFile_LogsAndMakesNoObjects()
    {
        // Unlisted is not registered, so this file parses as JSON but fails when its component is
        // looked up.
        _content.Write("Bundles/scene/broken.assetpk/Broken.scene.json", """{ "format": 1, "roots": [ { "name": "Nope", "components": [ { "type": "Engine.Tests.Serialization.Unlisted" } ] } ] }""").Build();
        Bundle.LoadFromFile(_content.BundlePath("scene/broken.assetpk"));

        SceneManager.LoadScene("Broken", LoadSceneMode.Additive);

        // The object has a valid name and fails only through its component, so none of it may
        // remain in the scene.
        Assert.Null(SceneObject.Find("Nope"));
        Assert.Contains(EngineLog.Captured(), e => e.Message.Contains("is not a registered component type", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a scene with one or two roots, each carrying a Widget. With a second name, the first
    /// Widget's Other field refers to id 2, the second root; without it, both the field and that
    /// root are left out. Names go in unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private static string Scene(string first, string? second = null) =>
        "{ \"format\": 1, \"roots\": [ { \"id\": 1, \"name\": \"" + first + "\", \"components\": [ { \"type\": \"Engine.Tests.Serialization.Widget\""
        + (second is null ? string.Empty : ", \"fields\": { \"Other\": { \"ref\": 2 } }") + " } ] }"
        + (second is null ? string.Empty : ", { \"id\": 2, \"name\": \"" + second + "\", \"components\": [ { \"type\": \"Engine.Tests.Serialization.Widget\" } ] }")
        + " ] }";
}
