/*
 * Tests the paged carousel together with its row of index dots. The constructor assembles the
 * view, scroll areas and detached templates, calls Init, and hooks a counter to the next-page
 * callback. Tests then add records, move by swipe, dot or NextPage, and run enough frames for the
 * slide to finish before they check the index and the page's texts. Countdown tests also rely on
 * frames, since remaining time falls as the host steps.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.UIExtension;

/// <summary>A 400 x 200 carousel with small page and dot templates, three dots.</summary>
public sealed class PageViewTests : EngineFixture
{
    private readonly PageView _view;
    /// <summary>
    /// Counts calls of NextPageCallback, which shows how many forward slides a jump was made of.
    /// </summary>
    private int _forward;

    /// <summary>
    /// Both templates and both scroll contents must be in place before Init. The dots exist from
    /// then on, even with no records added.
    /// </summary>
    public PageViewTests()
    {
        var viewObject = new SceneObject("PageView");
        viewObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var scroll = viewObject.AddComponent<ScrollRect>();
        scroll.Content = Child<RectTransform>(viewObject, "Content");
        _view = viewObject.AddComponent<PageView>();
        _view.PageTemplate = PageTemplate();

        var strip = Child<RectTransform>(viewObject, "Indices").SceneObject;
        var dotScroll = strip.AddComponent<ScrollRect>();
        dotScroll.Content = Child<RectTransform>(strip, "DotContent");
        dotScroll.MovementType = MovementType.Unrestricted;
        strip.AddComponent<ToggleGroup>();
        strip.AddComponent<IndicesCtrl>().IndexPointTemplate = DotTemplate();

        _view.Init();
        _view.NextPageCallback = () => _forward++;
    }

    /// <summary>
    /// Looks up the page afresh on each use, because the current page changes after a slide. It
    /// expects at least one record to have been added.
    /// </summary>
    private Page CurPage => _view.GetCurPage()!;

    /// <summary>
    /// 3725 seconds is 1 x 3600 + 2 x 60 + 5, hence 01:02:05. Each field is padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void FormatSecondToHMS_Table(int seconds, string text) => Assert.Equal(text, Page.formatSecondToHMS(seconds));

    /// <summary>
    /// The distance must exceed ten pixels: 10 in either direction stays on record 0, while 11 to
    /// the left goes on to record 1.
    /// </summary>
    [Theory]
    [InlineData(11f, 2)] // right from the first record wraps to the last
    [InlineData(10f, 0)]
    [InlineData(-11f, 1)]
    [InlineData(-10f, 0)]
    public void Swipe_OnFirstOfThree_MovesOnlyBeyondTenPixels(float dx, int index)
    {
        _view.AddPages(Records(3));

        Swipe(dx);
        Host.RunFrames(15);

        Assert.Equal(index, _view.Index);
        Assert.False(_view.isMoving);
        Assert.False(_view.isAutoMove);
        Assert.Equal("price " + index, CurPage.price!.TextValue);
    }

    /// <summary>
    /// Swipes that arrive during a slide have no effect, so the view settles on record 1, the
    /// target of the first swipe. Three frames is still mid-slide, as a two-slide jump is not over
    /// after twelve.
    /// </summary>
    [Fact]
    public void Swipe_WhileMoving_WrapIgnored()
    {
        _view.AddPages(Records(3));
        Swipe(-11f);
        Swipe(-11f);
        Host.RunFrames(3);
        Swipe(11f);
        Host.RunFrames(30);

        Assert.Equal(1, _view.Index);
    }

    /// <summary>
    /// A jump over several records is played as single slides. From record 0 to 2 the view passes
    /// record 1, is still moving after twelve frames, and calls the next-page callback twice.
    /// </summary>
    [Fact]
    public void ThirdDotTapped_OnRecordZero_PlaysTwoSlidesInTurn()
    {
        _view.AddPages(Records(3));
        var dots = _view.Indices!.Points;
        Assert.Equal(["1", "2", "3"], dots.Select(d => d.numTxt!.TextValue));

        dots[2].toggle!.IsOn = true;
        Assert.True(_view.isJump);
        Host.RunFrames(12);
        Assert.Equal(1, _view.Index);
        Assert.True(_view.isMoving);
        Host.RunFrames(12);

        Assert.Equal(2, _view.Index);
        Assert.Equal(2, _forward);
        Assert.False(_view.isMoving);
        Assert.True(dots[2].toggle!.IsOn);
    }

    /// <summary>
    /// With the dots hidden, AddPages only stores the records and the page texts stay empty. The
    /// first slide fills the page it brings in.
    /// </summary>
    [Fact]
    public void AddPages_DotsHidden_StoresWithoutFillingUntilTheFirstSlide()
    {
        _view.ShowIndexpoints = false;
        _view.AddPages(Records(3));
        Assert.All(_view.Pages, p => Assert.Equal(string.Empty, p.price!.TextValue));

        _view.NextPage();
        Host.RunFrames(12);

        Assert.Equal("price 1", CurPage.price!.TextValue);
    }

    /// <summary>
    /// Buying a free banner sets its time to 28800 seconds, 8 x 3600, and shows the countdown
    /// before clickAction runs, so the action already sees the new state. The label keeps its old
    /// text until the first tick, one second later, writes 07:59:59.
    /// </summary>
    [Fact]
    public void FreeBannerBuy_RefillsWithEightHoursBeforeActionThenCountsDown()
    {
        var records = Records(1);
        var free = records[0];
        free.isFree = true;
        free.gtype = 1;
        free.time = 0;
        bool countdownShownAtAction = false;
        free.clickAction = _ => countdownShownAtAction = CurPage.timeNode!.ActiveSelf;
        _view.AddPages(records);
        var page = CurPage;
        page.timeLabel!.TextValue = "old";
        Assert.True(page.BuyBtn!.SceneObject.ActiveSelf);

        page.BuyBtn.OnClick.Invoke();

        Assert.True(countdownShownAtAction);
        Assert.Equal(28800, free.time);
        Assert.False(page.BuyBtn.SceneObject.ActiveSelf);
        Assert.Equal("old", page.timeLabel.TextValue);
        Host.RunFrames(31);
        Assert.Equal("07:59:59", page.timeLabel.TextValue);
        // Exactly one Timer may sit on the page; a second one would count the same record down
        // twice.
        Assert.Single(page.SceneObject.GetComponents<ZORuvav.Timer>());
    }

    /// <summary>
    /// A countdown of 2 seconds is over within 62 frames. The countdown node then gives way to the
    /// buy button and the ad marker, and the price sits at x = 25, half the marker's width of 50.
    /// </summary>
    [Fact]
    public void FreeBanner_CountdownEnds_ShowsBuyAndAdMarker()
    {
        var records = Records(1);
        records[0].isFree = true;
        records[0].gtype = 1;
        records[0].time = 2;
        records[0].isAd = true;
        _view.AddPages(records);
        var page = CurPage;

        Host.RunFrames(62);

        Assert.Equal(0, records[0].time);
        Assert.False(page.timeNode!.ActiveSelf);
        Assert.True(page.BuyBtn!.SceneObject.ActiveSelf);
        Assert.True(page.ad!.ActiveSelf);
        Assert.Equal(25f, page.price!.Transform.LocalPosition.X);
    }

    [Fact]
    public void Point_PointerDown_WritesTheLogFile()
    {
        _view.Indices!.Points[0].OnPointerDown(new PointerEventData(null));

        var files = Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => ReadAll(f).Contains("Point touched", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three dots serve six records. When the strip moves to record 3, the dots that showed records
    /// 0 and 1 are reused for 3 and 4, while the third keeps 2. Indices count from zero and labels
    /// from one.
    /// </summary>
    [Fact]
    public void Dots_ContentMovesLeft_DotsLeavingTheViewShowLaterRecords()
    {
        _view.AddPages(Records(6));
        var dots = _view.Indices!.Points;
        Host.Step();

        _view.Indices.SwitchOn(3);
        Host.RunFrames(10);

        Assert.Equal(["4", "5", "3"], dots.Select(d => d.numTxt!.TextValue));
        Assert.Equal([3, 4, 2], dots.Select(d => d.getIndex()));
    }

    /// <summary>
    /// Clearing takes effect at once, without a frame: the index becomes -1, the current record
    /// null, and both pages and dots are gone.
    /// </summary>
    [Fact]
    public void ClearAll_RemovesPagesAndDots()
    {
        _view.AddPages(Records(3));

        _view.ClearAll();

        Assert.Equal(-1, _view.Index);
        Assert.Empty(_view.Pages);
        Assert.Null(_view.GetCurDatas());
        Assert.Equal(0, _view.content!.ChildCount);
        Assert.Empty(_view.Indices!.Points);
    }

    /// <summary>
    /// Numbers the texts by record, so a page's price reveals which record it shows.
    /// </summary>
    private static List<PageDataHandle> Records(int n) =>
        [.. Enumerable.Range(0, n).Select(i => new PageDataHandle { price = "price " + i, tipText = "tip " + i })];

    /// <summary>
    /// Adds a RectTransform before parenting the child. When that is the type asked for, the
    /// existing transform is returned, so no second one is added.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name, bool detached = false)
        where T : Component
    {
        var child = detached ? new SceneObject(name, detached: true) : new SceneObject(name);
        child.AddComponent<RectTransform>();
        child.Transform.SetParent(parent.Transform, false);
        return typeof(T) == typeof(RectTransform) ? (T)(Component)child.Transform : child.AddComponent<T>();
    }

    /// <summary>
    /// Builds the page pattern with its Page fields already wired to the child objects. The parts
    /// are created detached, like their root. The ad's width of 50 matters: the price position in
    /// the countdown test corresponds to half of it.
    /// </summary>
    private static Page PageTemplate()
    {
        var root = new SceneObject("Page", detached: true);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>();
        var page = root.AddComponent<Page>();
        page.BuyBtn = Child<Image>(root, "BuyBtn", true).SceneObject.AddComponent<Button>();
        Child<Image>(page.BuyBtn.SceneObject, "RedPoint", true);
        page.price = Child<Text>(root, "price", true);
        page.timeNode = Child<RectTransform>(root, "timeNode", true).SceneObject;
        page.timeLabel = Child<Text>(page.timeNode, "timeLabel", true);
        page.tipLabel = Child<Text>(root, "tipLabel", true);
        page.box_bg = Child<Image>(root, "box_bg", true).SceneObject.AddComponent<Button>();
        page.rewardTip = Child<RectTransform>(root, "rewardTip", true).SceneObject;
        page.BuyBtnBottom = Child<RectTransform>(root, "BuyBtnBottom", true).SceneObject;
        var ad = Child<Image>(root, "ad", true);
        ((RectTransform)ad.Transform).SizeDelta = new Vector2(50, 20);
        page.ad = ad.SceneObject;
        return page;
    }

    private static Point DotTemplate()
    {
        var root = new SceneObject("Dot", detached: true);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>();
        root.AddComponent<Toggle>();
        var point = root.AddComponent<Point>();
        point.numTxt = Child<Text>(root, "Num", true);
        return point;
    }

    /// <summary>
    /// Calls the drag handlers directly, with no frame or drag event between them, so only the
    /// horizontal distance from start to end counts.
    /// </summary>
    private void Swipe(float dx)
    {
        var start = new Vector2(200, 100);
        _view.OnBeginDrag(new PointerEventData(null) { Position = start });
        _view.OnEndDrag(new PointerEventData(null) { Position = start + new Vector2(dx, 0) });
    }
}
