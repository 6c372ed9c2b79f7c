using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTreeWalkTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    // Hitting and drawing walk one tree; a graphic must carry the same depth whichever walked it last,
    // also when the point misses a mask whose subtree holds a canvas sorting on its own.
    [Theory]
    [InlineData(267f, 375f, new[] { "Inside", "Masked" })]
    [InlineData(667f, 375f, new[] { "After" })]
    public void RaycastAndDraw_NumberDepthAlike(float x, float y, string[] expectedHits)
    {
        var root = _ui.Canvas.Transform;
        var masked = UiScene.Add<Image>("Masked", root, new Vector2(-400f, 0f), new Vector2(100f, 100f));
        masked.SceneObject.AddComponent<RectMask2D>();
        var inside = UiScene.Add<Image>("Inside", masked.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var nested = UiScene.Add<Canvas>("Nested", masked.Transform, Vector2.Zero, new Vector2(50f, 50f));
        nested.OverrideSorting = true;
        UiScene.Add<Image>("NestedImage", nested.Transform, new Vector2(300f, 0f), new Vector2(50f, 50f));
        var off = UiScene.Add<Image>("Off", root, Vector2.Zero, new Vector2(300f, 300f));
        off.SceneObject.SetActive(false);
        var group = UiScene.Add<CanvasGroup>("Group", root, Vector2.Zero, new Vector2(10f, 10f));
        group.BlocksRaycasts = false;
        var grouped = UiScene.Add<Image>("Grouped", group.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var after = UiScene.Add<Image>("After", root, Vector2.Zero, new Vector2(200f, 200f));
        Graphic[] mine = [masked, inside, grouped, after];

        var hits = new List<RaycastResult>();
        Canvas.ForceUpdateCanvases();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(x, y) }, hits);
        Assert.Equal(expectedHits, hits.Select(h => h.SceneObject!.Name));
        int[] hitDepths = [.. mine.Select(g => g.Depth)];

        _ui.Draw();
        Assert.Equal(hitDepths, mine.Select(g => g.Depth));
        Assert.Equal([0, 1, 2, 3], hitDepths);
    }

    // Drawing and hitting keep the tree's order between frames; every change of shape or liveness made between
    // two frames must show in the next one exactly as a walk of the changed tree from scratch shows it.
    [Theory]
    [InlineData("deactivate")]
    [InlineData("activate")]
    [InlineData("reparent")]
    [InlineData("sibling order")]
    [InlineData("disable graphic")]
    [InlineData("disable mask")]
    [InlineData("disable group")]
    [InlineData("nested canvas stops sorting on its own")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("add element")]
    [InlineData("instantiate")]
    public void ChangeBetweenFrames_ShowsInTheNextFrame(string change)
    {
        var root = _ui.Canvas.Transform;
        var a = UiScene.Add<Image>("A", root, new Vector2(-200f, 0f), new Vector2(300f, 300f));
        var b = UiScene.Add<Image>("B", root, new Vector2(0f, 0f), new Vector2(200f, 200f));
        UiScene.Add<Image>("B1", b.Transform, Vector2.Zero, new Vector2(100f, 100f)).Color = Color.Red;
        var m = UiScene.Add<Image>("M", root, Vector2.Zero, new Vector2(60f, 60f));
        var mask = m.SceneObject.AddComponent<RectMask2D>();
        UiScene.Add<Image>("M1", m.Transform, Vector2.Zero, new Vector2(400f, 400f)).Color = Color.Gray;
        var g = UiScene.Add<CanvasGroup>("G", root, Vector2.Zero, new Vector2(10f, 10f));
        g.Alpha = 0.5f;
        UiScene.Add<Image>("G1", g.Transform, Vector2.Zero, new Vector2(250f, 250f));
        var nested = UiScene.Add<Canvas>("N", root, Vector2.Zero, new Vector2(50f, 50f));
        nested.OverrideSorting = true;
        UiScene.Add<Image>("N1", nested.Transform, Vector2.Zero, new Vector2(120f, 120f));
        var off = UiScene.Add<Image>("Off", root, Vector2.Zero, new Vector2(500f, 500f));
        off.SceneObject.SetActive(false);

        var before = Frame();
        switch (change)
        {
            case "deactivate": b.SceneObject.SetActive(false); break;
            case "activate": off.SceneObject.SetActive(true); break;
            case "reparent": b.Transform.GetChild(0).SetParent(a.Transform, false); break;
            case "sibling order": a.Transform.SetAsLastSibling(); break;
            case "disable graphic": b.Enabled = false; break;
            case "disable mask": mask.Enabled = false; break;
            case "disable group": g.Enabled = false; break;
            case "nested canvas stops sorting on its own": nested.OverrideSorting = false; break;
            case "destroy": EngineObject.DestroyImmediate(b.SceneObject); break;
            case "destroy component": EngineObject.DestroyImmediate(a); break;
            case "add element": UiScene.Add<Image>("New", m.Transform, Vector2.Zero, new Vector2(30f, 30f)).Color = Color.Black; break;
            case "instantiate": EngineObject.Instantiate(b.SceneObject, a.Transform); break;
        }

        var next = Frame();
        _ui.Canvas.TreeOrder.Build(_ui.Canvas);
        var fresh = Frame();
        Assert.Equal(fresh, next);
        Assert.NotEqual(before, next);
    }

    // What one frame shows and hits: the draw commands, then the names hit at the centre, then every depth.
    private string Frame()
    {
        var list = _ui.Draw();
        var hits = new List<RaycastResult>();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(667f, 375f) }, hits);
        var graphics = _ui.Canvas.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        return string.Join("\n", list.Commands) + "\n" + string.Join(",", hits.Select(h => h.SceneObject!.Name))
            + "\n" + string.Join(",", graphics.Select(x => x.Name + "=" + x.Depth));
    }

    // A hit test that changes the tree and hits again from inside the first: the inner one sees the change, the
    // outer one finishes the order it began with.
    [Fact]
    public void HitFromInsideHit_AfterTreeChange_WalksBothOrders()
    {
        var root = _ui.Canvas.Transform;
        var first = UiScene.Add<ReentrantGraphic>("First", root, Vector2.Zero, new Vector2(100f, 100f));
        var second = UiScene.Add<Image>("Second", root, Vector2.Zero, new Vector2(100f, 100f));
        var pointer = new PointerEventData(_ui.Events) { Position = new Vector2(667f, 375f) };
        var inner = new List<RaycastResult>();
        first.OnHit = () =>
        {
            first.OnHit = null;
            second.SceneObject.SetActive(false);
            _ui.Events.RaycastAll(pointer, inner);
        };
        var outer = new List<RaycastResult>();
        Canvas.ForceUpdateCanvases();
        _ui.Events.RaycastAll(pointer, outer);

        Assert.Equal(["First"], inner.Select(h => h.SceneObject!.Name));
        Assert.Equal(["Second", "First"], outer.Select(h => h.SceneObject!.Name));
    }

    private sealed class ReentrantGraphic : Graphic
    {
        public Action? OnHit { get; set; }

        public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
        {
            OnHit?.Invoke();
            return base.Raycast(screenPoint, eventCamera);
        }
    }
}
