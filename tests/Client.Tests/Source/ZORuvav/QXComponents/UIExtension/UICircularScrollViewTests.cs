/*
 * Tests a scrolling list that shows many items through a few reused cell objects. A test calls
 * Make to build the scene, then Fill, which lays out the cells and records each callback in
 * _filled. Results are read from _filled or from the content's children through Cell and
 * ActiveCells. Cell objects are named from 0, while callback indices start at 1.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using RORariduv;

namespace Client.Tests.UIExtension;

/// <summary>A scroll view with a content and a 100 x 100 cell template as the content's first child.</summary>
public sealed class UICircularScrollViewTests : EngineFixture
{
    private readonly List<(string Name, int Index)> _filled = [];
    private UICircularScrollView _list = null!;
    private RectTransform _content = null!;

    /// <summary>
    /// The template must be under the content, and direction, row and spacing set, before Fill
    /// runs. Content and template anchor to the top left, so cells run right in x and down in
    /// negative y.
    /// </summary>
    private void Make(e_Direction direction, Vector2 viewSize, int row = 1, float spacing = 0f, Vector2? cell = null)
    {
        var view = new SceneObject("List");
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.SizeDelta = viewSize;
        var scroll = view.AddComponent<ScrollRect>();
        var contentObject = new SceneObject("Content");
        _content = contentObject.AddComponent<RectTransform>();
        _content.SetParent(viewRect, false);
        _content.AnchorMin = _content.AnchorMax = new Vector2(0, 1);
        _content.SizeDelta = viewSize;
        scroll.Content = _content;
        var template = new SceneObject("Cell");
        var cellRect = template.AddComponent<RectTransform>();
        cellRect.SetParent(_content, false);
        cellRect.AnchorMin = cellRect.AnchorMax = new Vector2(0, 1);
        cellRect.SizeDelta = cell ?? new Vector2(100, 100);
        _list = view.AddComponent<UICircularScrollView>();
        _list.m_Direction = direction;
        _list.m_Row = row;
        _list.m_Spacing = spacing;
    }

    private void Fill(int count)
    {
        _list.Init(null);
        _list.AddUpdateCallBack((go, index) => _filled.Add((go.Name, index)));
        _list.ShowList(count, 1);
    }

    private SceneObject? Cell(string name) => _content.SceneObject.GetComponentsInChildren<RectTransform>(true)
        .Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveSelf);

    /// <summary>
    /// Ordinal order compares names as text, so "10" sorts before "9".
    /// </summary>
    private string[] ActiveCells() => [.. Enumerable.Range(0, _content.ChildCount).Select(i => _content.GetChild(i).SceneObject)
        .Where(o => o.ActiveSelf).Select(o => o.Name).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Items fill column by column: 7 in 2 rows need 4 columns, and 4 * (100 + 10) = 440, with
    /// spacing counted after the last column too. Item 5 is in column 5 / 2 = 2, row 5 % 2 = 1,
    /// hence (220, -110).
    /// </summary>
    [Fact]
    public void ShowList_Horizontal7ItemsIn2Rows_FourColumnsAndGridPositions()
    {
        Make(e_Direction.Horizontal, new Vector2(500, 300), row: 2, spacing: 10);

        Fill(7);

        Assert.Equal(440f, _list.ContentWidth);
        Assert.Equal(new Vector2(220, -110), ((RectTransform)Cell("5")!.Transform).AnchoredPosition);
        Assert.Equal(("0", 1), _filled[0]);
        Assert.Equal(Vector2.Zero, _content.Pivot);
        Assert.Equal(500f, _content.Rect.Width);
    }

    /// <summary>
    /// ContentHeight is 10 * 50 = 500 less 1.3 * 50 = 65, so 435, while the content rect stays at
    /// the view's 600.
    /// </summary>
    [Fact]
    public void ShowList_Vertical10By50_HeightTakesOff1Point3RowsButContentNotShorterThanView()
    {
        Make(e_Direction.Vertical, new Vector2(100, 600), cell: new Vector2(100, 50));

        Fill(10);

        Assert.Equal(435f, _list.ContentHeight, 3);
        Assert.Equal(600f, _content.Rect.Height);
    }

    /// <summary>
    /// The 2000 wide view has room for all 10 cells, so only the count decides which are active.
    /// The child count stays at 10: surplus cells are switched off, not destroyed.
    /// </summary>
    [Fact]
    public void ShowList_ShrinkThenGrow_KeepsLeadingCellsAndParksTheRest()
    {
        Make(e_Direction.Horizontal, new Vector2(2000, 100));
        Fill(10);
        var first = Enumerable.Range(0, 4).Select(i => Cell(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

        _list.ShowList(4, 1);
        Assert.Equal(["0", "1", "2", "3"], ActiveCells());
        Assert.Equal(10, _content.ChildCount);

        _list.ShowList(10, 1);
        Assert.Equal(10, ActiveCells().Length);
        Assert.Equal(first, Enumerable.Range(0, 4).Select(i => Cell(i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(10, _content.ChildCount);
    }

    [Fact]
    public void InitTwiceWithAddUpdateCallBack_LeavesOneCallback()
    {
        Make(e_Direction.Horizontal, new Vector2(250, 100));
        _list.Init(null);
        _list.AddUpdateCallBack((go, index) => _filled.Add(("stale", index)));

        Fill(2);

        Assert.Equal([("0", 1), ("1", 2)], _filled);
    }

    /// <summary>
    /// At the start a 250 wide view shows cells 0 to 2. Moving the content by -1000 puts the window
    /// at 1000 to 1250: cells 10 to 12 overlap it, and cell 9 counts as well because its right edge
    /// is exactly at 1000. At most 5 children shows that cells are reused.
    /// </summary>
    [Fact]
    public void Scroll_ParksCellsLeavingTheWindowAndPlacesThoseComingIn()
    {
        Make(e_Direction.Horizontal, new Vector2(250, 100));
        Fill(30);
        Assert.Equal(["0", "1", "2"], ActiveCells());

        _content.AnchoredPosition = new Vector2(-1000, 0);
        _list.ScrollRectListener(Vector2.Zero);

        Assert.Equal(["10", "11", "12", "9"], ActiveCells());
        Assert.True(_content.ChildCount <= 5);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)] // beyond the count
    [InlineData(-4, 0)]
    public void UpdateCell_OnlyIndicesOneToCount(int index, int calls)
    {
        Make(e_Direction.Horizontal, new Vector2(500, 100));
        Fill(2);
        // Drops the callbacks made by Fill, so only those from UpdateCell are counted.
        _filled.Clear();

        _list.UpdateCell(index);

        Assert.Equal(calls, _filled.Count);
    }

    /// <summary>
    /// Thirty cells make 3000 in a 250 view, which leaves 2750 to scroll; two cells fit, so neither
    /// arrow shows. At position 0 only the First object is active, at 1 only End, in between both.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, false, false)] // extent below 10
    [InlineData(30, 0f, true, false)]
    [InlineData(30, 0.5f, true, true)]
    [InlineData(30, 1f, false, true)]
    public void Arrows_FollowScrollPosition(int count, float position, bool first, bool end)
    {
        Make(e_Direction.Horizontal, new Vector2(250, 100));
        var before = new SceneObject("First");
        var after = new SceneObject("End");
        _list.m_PointingFirstArrow = before;
        _list.m_PointingEndArrow = after;
        Fill(count);

        _list.SceneObject.GetComponent<ScrollRect>()!.HorizontalNormalizedPosition = position;
        _list.SceneObject.GetComponent<ScrollRect>()!.OnValueChanged.Invoke(Vector2.Zero);

        Assert.Equal((first, end), (before.ActiveSelf, after.ActiveSelf));
    }
}
