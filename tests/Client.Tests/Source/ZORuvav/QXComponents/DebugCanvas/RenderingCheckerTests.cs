/*
 * Tests two debug tools on small scenes built in code: the overdraw view, which swaps the
 * materials of renderers and UI graphics, and the canvas checker, which makes a canvas blink when
 * something on it moves. The static helpers build cameras, renderers and canvases, and Item() adds
 * the overdraw component with its toggle and label. Effects are read back from the components, for
 * the checker after host steps, so the order of move, step and assert matters. The checker keeps
 * its state in statics, so it is reset before each test and turned off after it.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZORuvav.Extensions.GameDebug;

namespace Client.Tests.GameDebug;

/// <summary>The overdraw view and the canvas checker on small scenes.</summary>
public sealed class RenderingCheckerTests : EngineFixture, IDisposable
{
    private static readonly Shader s_shader = new("Test/Opaque", [], 2000);

    public RenderingCheckerTests() => CanvasChecker.ResetForRun();

    /// <summary>
    /// The checker is turned off while the host and its scene still exist. The inner Dispose() call
    /// finds the inherited method, because an explicit interface method can't be reached by its
    /// simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        CanvasChecker.disableCanvasCheck();
        Host.Dispose();
        Dispose();
    }

    [Fact]
    public void Overdraw_TwoRenderersSharingAMaterial_ReportOneAndTheFirstCameraClearsBlack()
    {
        var shared = new Material(s_shader);
        var a = Renderer("a", shared);
        var b = Renderer("b", shared);
        // The camera with the higher depth is created first, so the test shows that depth, not
        // creation order, picks the one that clears to black.
        var late = Camera("late", 5f);
        var early = Camera("early", -1f);
        var item = Item();

        item.tog!.IsOn = true;
        Assert.Equal("Overdraw\n1", item.text!.TextValue);
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 1)), (early.ClearFlags, early.BackgroundColor));
        Assert.Equal(CameraClearFlags.Skybox, late.ClearFlags);
        // Both renderers hold one replacement, which is a different object from their shared
        // material. The original can therefore be put back by reference when the toggle goes off.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);

        item.tog.IsOn = false;
        Assert.Equal("Overdraw", item.text.TextValue);
        Assert.Equal(CameraClearFlags.Skybox, early.ClearFlags);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void Overdraw_MakesOneCopyPerRenderQueue()
    {
        var item = Item();
        var opaque = new Material(s_shader);
        var alsoOpaque = new Material(s_shader);
        // The two materials above set no queue and take 2000 from the shader, so they share one
        // copy. This one overrides the queue with 3000 and needs its own.
        var transparent = new Material(s_shader) { RenderQueue = 3000 };

        Assert.Same(item.getOverdrawMat(opaque), item.getOverdrawMat(alsoOpaque));
        Assert.Equal(2000, item.getOverdrawMat(opaque).RenderQueue);
        Assert.Equal(3000, item.getOverdrawMat(transparent).RenderQueue);
        Assert.Equal([2000, 3000], item.OverdrawMaterials.Keys.Order());
    }

    [Fact]
    public void Overdraw_AppliedTwiceThenReverted_GivesEveryoneTheirOwnMaterialsAndKeepsTheMenus()
    {
        var own = new Material(s_shader);
        var renderer = Renderer("r", own, new Material(s_shader) { RenderQueue = 3000 });
        // Despite its name, this holds the scene renderer's two materials, kept for the comparison
        // after the revert.
        var menuBefore = renderer.SharedMaterials;
        var image = Canvas("Scene").SceneObject.AddComponent<Image>();
        var item = Item();
        var menuGraphic = item.tog!.TargetGraphic!;
        var imageMaterial = image.CanvasRenderer.GetMaterial(0);

        // Three is the renderer's two slots plus the scene image; the menu's own graphics don't
        // count. The second call has to give three again and must not take the replacements for
        // originals, or the revert below would bring back the wrong materials.
        Assert.Equal(3, item.ApplySettings());
        Assert.Equal(3, item.ApplySettings());
        Assert.Same(item.matUI, image.CanvasRenderer.GetMaterial(0));
        Assert.Same(Graphic.DefaultMaterial, menuGraphic.CanvasRenderer.GetMaterial(0));

        item.revertSettings();
        Assert.Equal(menuBefore, renderer.SharedMaterials);
        Assert.Same(imageMaterial, image.CanvasRenderer.GetMaterial(0));
    }

    [Fact]
    public void CanvasCheck_AMovingImageBlinksItsCanvasAndStaticOrExcludedCanvasesNever()
    {
        var moving = Canvas("Moving");
        var image = Child<Image>(moving.Transform, "img");
        var still = Canvas("Still");
        Child<Image>(still.Transform, "img");
        var menu = Canvas("Menu");
        Child<Image>(menu.Transform, "img");
        Host.RunFrames(2);

        // Enabling twice must not double the markers: of three canvases two are marked, because
        // the one passed in is left out.
        CanvasChecker.enableCanvasCheck(menu);
        CanvasChecker.enableCanvasCheck(menu);
        Assert.Equal(2, CanvasChecker.Markers!.Count);
        Assert.Null(menu.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>());

        // The move is seen before the canvases render; the blink runs over the next five frames.
        image.RectTransform.AnchoredPosition = new Vector2(10, 0);
        Host.Step();
        var marker = moving.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>()!;
        Assert.Equal(1, marker.tipUpdate);
        // Alpha is sampled after each of seven steps. The first five alternate 1, 0, 1, 0, 1, and
        // the last two stay at 1, when tipUpdate has returned to 0.
        var alphas = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Host.Step();
            alphas.Add(moving.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
            // The moving canvas has a CanvasGroup during its blink; finding none here shows that
            // this canvas was not touched at all.
            Assert.Null(still.SceneObject.GetComponent<CanvasGroup>());
            Assert.Null(menu.SceneObject.GetComponent<CanvasGroup>());
        }

        Assert.Equal([1f, 0f, 1f, 0f, 1f, 1f, 1f], alphas);
        Assert.Equal(0, marker.tipUpdate);

        CanvasChecker.disableCanvasCheck();
        // One frame passes before the look, so the test does not demand that the components vanish
        // within the disabling call itself.
        Host.Step();
        Assert.Null(moving.SceneObject.GetComponent<CanvasGroup>());
        Assert.Null(moving.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>());
    }

    [Fact]
    public void CanvasCheck_AMovedGraphicUnderANestedCanvasBlinksTheNestedOne()
    {
        var outer = Canvas("Outer");
        var nested = Child<Canvas>(outer.Transform, "Nested");
        var image = Child<Image>(nested.Transform, "img");
        var holder = Canvas("WithGraphic");
        // This image sits on the canvas object itself, not on a child. Such a canvas gets no
        // marker even though null excludes no canvas, which leaves the outer and nested ones as
        // the two counted.
        holder.SceneObject.AddComponent<Image>();
        Host.RunFrames(2);
        CanvasChecker.enableCanvasCheck(null);
        Assert.Null(holder.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>());
        Assert.Equal(2, CanvasChecker.Markers!.Count);

        // The image lies below both canvases, but the move is credited to the nearest one above
        // it.
        image.RectTransform.AnchoredPosition = new Vector2(0, 5);
        Host.Step();
        Assert.NotEqual(0, nested.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>()!.tipUpdate);
        Assert.Equal(0, outer.SceneObject.GetComponent<CanvasChecker.CanvasTesterImage>()!.tipUpdate);
    }

    private static MeshRenderer Renderer(string name, params Material[] materials)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    private static Camera Camera(string name, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    private static Canvas Canvas(string name)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        return so.AddComponent<Canvas>();
    }

    /// <summary>
    /// The component is added last, when the object already hangs below its parent, so it can find
    /// its canvas from the start.
    /// </summary>
    private static T Child<T>(Transform parent, string name)
        where T : Component
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>().SetParent(parent, false);
        return so.AddComponent<T>();
    }

    /// <summary>The overdraw item on the debug menu's canvas, first frame run.</summary>
    private ProfilerItemOverdrawChecker Item()
    {
        var menu = Canvas("DebugCanvas");
        var toggle = DebugGUI.createItemToggle("Overdraw");
        toggle.Transform.SetParent(menu.Transform, false);
        var item = toggle.SceneObject.AddComponent<ProfilerItemOverdrawChecker>();
        // The fields are filled before the first step, so the component's first frame finds them
        // set. matUI is a separate copy of matRender, which lets a test tell by reference which of
        // the two was applied.
        item.tog = toggle;
        item.text = toggle.GetComponentInChildren<Text>(true);
        item.matRender = new Material(new Shader("Test/Overdraw", [], 3000));
        item.matUI = new Material(item.matRender);
        Host.Step();
        return item;
    }
}
