/*
 * Checks how anchors, pivot, size and canvas scale combine into an element's corners on the
 * screen. The first test feeds hand-computed cases through a RectTransform under an unscaled
 * canvas. The others add a CanvasScaler and change the screen size, then force a canvas update so
 * that the new scale applies before anything is read. World corners here are screen pixels with y
 * up, where corner 0 is bottom left and corner 2 is top right.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// In the first case the anchor is the centre (667, 375); the position moves the pivot to (677,
    /// 355), and half the size on each side gives 627 to 727 and 330 to 380. With spread anchors
    /// the size is added to the anchored span: the second case is 1334 - 20 = 1314 wide. The last
    /// case reaches y 775, above the 750 pixel screen, as nothing is clamped.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen bottom-left, top-right (canvas 1334 x 750 at scale 1)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, -20f), new(100f, 50f), new(627f, 330f), new(727f, 380f) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(-20f, 100f), new(10f, 10f), new(1324f, 110f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(30f, -40f), new(200f, 50f), new(30f, 660f), new(230f, 710f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(-100f, -50f), new(50f, 25f), new(1284f, 725f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 0f), new(-5f, -5f), new(40f, 30f), new(1289f, 745f), new(1329f, 775f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldCorners_AnchorsAndPivot_MatchHandComputed(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 bl, Vector2 tr)
    {
        var so = new SceneObject("E");
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(_ui.Canvas.Transform, false);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(bl.X, c[0].X, 3);
        Assert.Equal(bl.Y, c[0].Y, 3);
        Assert.Equal(tr.X, c[2].X, 3);
        Assert.Equal(tr.Y, c[2].Y, 3);
    }

    /// <summary>
    /// Match 0 uses the width ratio and match 1 the height ratio against 1334 x 750. At 1334 x 1500
    /// these are 1 and 2, and halfway gives the square root of 2, a geometric blend, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(2668, 1500, 0f, 2f)]
    [InlineData(1334, 1500, 0f, 1f)]
    [InlineData(1334, 1500, 1f, 2f)]
    [InlineData(1334, 1500, 0.5f, 1.41421354f)]
    public void CanvasScaler_ScaleWithScreenSize_MatchesWidthOrHeight(int width, int height, float match, float expected)
    {
        var scaler = _ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Screen.SetSize(width, height);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, _ui.Canvas.ScaleFactor, 4);
        var rect = _ui.Canvas.RectTransform.Rect;
        // The canvas measures itself in unscaled units, so its rectangle is the screen size
        // divided by the scale.
        Assert.Equal(width / expected, rect.Width, 2);
        Assert.Equal(height / expected, rect.Height, 2);
    }

    [Fact]
    public void ScaledCanvas_ElementAtTopRight_CoversScaledScreenCorner()
    {
        _ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        Screen.SetSize(2668, 1500);
        Canvas.ForceUpdateCanvases();
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        // With anchors and pivot all at (1, 1) and a zero position, the element's top-right corner
        // sits exactly on the screen's.
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = img.RectTransform.Pivot = Vector2.One;
        Span<Vector3> c = stackalloc Vector3[4];
        img.RectTransform.GetWorldCorners(c);
        // The scale is 2, so 100 units cover 200 pixels: 2668 - 200 = 2468 and 1500 - 200 = 1300.
        Assert.Equal(new Vector3(2468f, 1300f, 0f), c[0]);
        Assert.Equal(new Vector3(2668f, 1500f, 0f), c[2]);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(img.RectTransform, new Vector2(2500f, 1400f)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(img.RectTransform, new Vector2(2568f, 1400f), null, out var local));
        // Local points are relative to the pivot, here the top-right corner. The point is 100
        // pixels left of it and 100 below, which is 50 units each way.
        Assert.Equal(new Vector2(-50f, -50f), local);
    }
}
