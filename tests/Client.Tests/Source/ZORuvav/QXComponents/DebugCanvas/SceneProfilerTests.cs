/*
 * Tests the render-cost measurements of SceneProfiler, which take a subset of graphics or
 * renderers, a target texture and a repeat count, and return a float. Real costs vary between
 * runs, so the asserts look at exact zeros, sums, NaN and the state of the scene afterwards. Small
 * helpers build the cameras, renderers and canvases that are measured.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav.Extensions.GameDebug;

namespace Client.Tests.GameDebug;

/// <summary>Render-cost measurements: what they list, what they return, and what they leave behind.</summary>
public sealed class SceneProfilerTests : EngineFixture
{
    private readonly RenderTexture _target = new(64, 64, 8);

    [Fact]
    public void OverlayCanvasSubset_ListsNoCameraAndGivesExactlyZero()
    {
        // An overlay canvas is drawn without a camera, so the one assigned here does not count and
        // the result is exactly 0, not merely a small time.
        var overlay = Canvas("Overlay", RenderMode.ScreenSpaceOverlay, Camera("cam", 0));
        var image = Image(overlay);
        Assert.Equal(0f, SceneProfiler.dumpUI([image], _target, 5));
        Assert.Equal(0f, SceneProfiler.dumpRender([], _target, 5));
    }

    [Fact]
    public void Measurements_LeaveNoTargetAndGiveEveryoneTheirFormerState()
    {
        var camera = Camera("world", 0);
        var own = Camera("own", 1);
        var ownTarget = new RenderTexture(8, 8);
        // This camera starts with a target of its own while the other has none, so simply setting
        // every target to null afterwards would fail the test.
        own.TargetTexture = ownTarget;
        var worldCanvas = Canvas("World", RenderMode.WorldSpace, camera);
        var image = Image(worldCanvas);
        var offImage = Image(worldCanvas);
        // An image, a renderer and a canvas are each disabled beforehand; restoring by enabling
        // everything would be caught.
        offImage.Enabled = false;
        var on = Renderer("on");
        var off = Renderer("off");
        off.Enabled = false;
        var offCanvas = Canvas("Off", RenderMode.ScreenSpaceOverlay, null);
        offCanvas.Enabled = false;

        float ui = SceneProfiler.dumpUI([image], _target, 3);
        float render = SceneProfiler.dumpRender([on], _target, 3);

        Assert.False(float.IsNaN(ui) || float.IsNaN(render));
        Assert.Null(camera.TargetTexture);
        Assert.Same(ownTarget, own.TargetTexture);
        Assert.Equal((true, false), (on.Enabled, off.Enabled));
        Assert.Equal((true, false), (image.Enabled, offImage.Enabled));
        Assert.Equal((true, false), (worldCanvas.Enabled, offCanvas.Enabled));
    }

    [Fact]
    public void Batch_AppendsOneResultPerSubsetInOrderAndReturnsTheirSum()
    {
        Camera("cam", 0);
        var a = Renderer("a");
        var b = Renderer("b");
        // The entry already in the list shows that results are appended: three subsets make four
        // entries, 42 stays first, and the returned sum leaves it out.
        var results = new List<float> { 42f };

        float sum = SceneProfiler.dumpRenders([[a], [b], [a, b]], _target, 4, results);

        Assert.Equal(4, results.Count);
        Assert.Equal(42f, results[0]);
        // Compared to five decimals, since float additions may round differently.
        Assert.Equal(results[1] + results[2] + results[3], sum, 5);
    }

    [Fact]
    public void ZeroTimes_DividesByZero()
    {
        Camera("cam", 0);
        // A total of 0 over 0 rounds is NaN in floating point, not an exception, so a caller has
        // to pass at least one round to get a usable number.
        Assert.True(float.IsNaN(SceneProfiler.dumpRender([Renderer("r")], _target, 0)));
    }

    private static Camera Camera(string name, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    private static MeshRenderer Renderer(string name)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(new Shader("Test/Opaque", [], 2000))];
        return renderer;
    }

    private static Canvas Canvas(string name, RenderMode mode, Camera? camera)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        return canvas;
    }

    private static Image Image(Canvas canvas)
    {
        var so = new SceneObject("img");
        so.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        return so.AddComponent<Image>();
    }
}
