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
}
