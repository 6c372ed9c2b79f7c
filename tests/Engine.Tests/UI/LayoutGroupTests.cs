/*
 * Checks the positions and sizes that layout groups and a content size fitter give their children.
 * A test builds a group under the canvas, adds children with known preferred sizes, forces a
 * canvas update, and then compares rectangles. Results are read only after that update, since it
 * is what runs the layout. Rectangles are converted to the parent's top-left corner with y down,
 * so that the expected values read as offsets from the top.
 */
using System.Numerics;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The starting size of 10 x 10 differs from the expected results, so a child the group did not
    /// size would be noticed. The default flexible width of -1 takes no share of surplus space.
    /// </summary>
    private static RectTransform Child(Transform parent, float prefW, float prefH, float flexW = -1f)
    {
        var img = UiScene.Add<Image>("C", parent, Vector2.Zero, new Vector2(10f, 10f));
        var le = img.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        return img.RectTransform;
    }

    private static Rect LocalRectInParent(RectTransform child)
    {
        // Child rectangle relative to its parent's top-left corner, y down.
        var p = ((RectTransform)child.Parent!).Rect;
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetLocalCorners(c);
        var lp = child.LocalPosition;
        // Corner 1 is the top left, given relative to the child's pivot, so the local position is
        // added to bring it into the parent's space. With a parent top of 200 and a child top of
        // 165, y is 35.
        return new Rect(c[1].X + lp.X - p.XMin, p.YMax - (c[1].Y + lp.Y), child.Rect.Width, child.Rect.Height);
    }

    /// <summary>
    /// The width is 300 less 20 of padding, not the preferred 50, as only height expansion is
    /// turned off. Each top is the previous top plus its height and the spacing: 10 + 20 + 5 = 35,
    /// then 35 + 30 + 5 = 70.
    /// </summary>
    [Fact]
    public void VerticalLayout_PaddingSpacingPreferredHeights_StacksFromTop()
    {
        var group = UiScene.Add<VerticalLayoutGroup>("V", _ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 400f));
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 5f;
        group.ChildForceExpandHeight = false;
        var a = Child(group.Transform, 50f, 20f);
        var b = Child(group.Transform, 50f, 30f);
        var c = Child(group.Transform, 50f, 40f);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(10f, 10f, 280f, 20f), LocalRectInParent(a));
        Assert.Equal(new Rect(10f, 35f, 280f, 30f), LocalRectInParent(b));
        Assert.Equal(new Rect(10f, 70f, 280f, 40f), LocalRectInParent(c));
        Assert.Equal(20f + 30f + 40f + 10f + 20f, group.PreferredHeight);
    }

    [Fact]
    public void HorizontalLayout_Flexible_TakesSurplus()
    {
        var group = UiScene.Add<HorizontalLayoutGroup>("H", _ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 100f));
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(group.Transform, 50f, 20f, 1f);
        var b = Child(group.Transform, 50f, 20f);
        Canvas.ForceUpdateCanvases();
        // The preferred widths use 100 of 300. The surplus of 200 goes wholly to the flexible
        // child, 50 + 200 = 250, and the other starts where it ends.
        Assert.Equal(new Rect(0f, 0f, 250f, 20f), LocalRectInParent(a));
        Assert.Equal(new Rect(250f, 0f, 50f, 20f), LocalRectInParent(b));
    }

    [Fact]
    public void GridLayout_FixedColumns_FillsRowsFromTopLeft()
    {
        var grid = UiScene.Add<GridLayoutGroup>("G", _ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var kids = Enumerable.Range(0, 5).Select(_ => Child(grid.Transform, 1f, 1f)).ToList();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(0f, 0f, 100f, 50f), LocalRectInParent(kids[0]));
        Assert.Equal(new Rect(110f, 0f, 100f, 50f), LocalRectInParent(kids[1]));
        // With two columns, index 4 is the first cell of the third row: 2 x (50 + 10) = 120. The
        // cell size replaces the children's preferred 1 x 1.
        Assert.Equal(new Rect(0f, 120f, 100f, 50f), LocalRectInParent(kids[4]));
        // Five children need three rows: 3 x 50 plus 2 gaps of 10.
        Assert.Equal(170f, grid.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitter_WithVerticalGroupOfTexts_SizesToPreferredHeight()
    {
        var group = UiScene.Add<VerticalLayoutGroup>("V", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 10f));
        group.ChildForceExpandHeight = false;
        group.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var t1 = UiScene.Add<UiText>("T1", group.Transform, Vector2.Zero, new Vector2(10f, 10f));
        t1.TextValue = "one";
        var t2 = UiScene.Add<UiText>("T2", group.Transform, Vector2.Zero, new Vector2(10f, 10f));
        t2.TextValue = "two";
        Canvas.ForceUpdateCanvases();
        // The size is checked after a second update, so it must be stable when layout runs again.
        Canvas.ForceUpdateCanvases();
        float h = t1.PreferredHeight;
        Assert.True(h > 0f);
        // The fitter grows the group from 10 to the height of its two single-line texts. Its width
        // is not fitted, so it stays 200 and the texts fill it.
        Assert.Equal(2f * h, group.RectTransform.Rect.Height, 3);
        Assert.Equal(200f, t1.RectTransform.Rect.Width, 3);
    }
}
