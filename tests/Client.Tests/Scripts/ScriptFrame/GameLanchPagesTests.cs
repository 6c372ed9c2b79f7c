/*
 * Drives the page carousel through the launcher's static helpers on a simulated clock. The
 * constructor builds a view by hand, gives it a bare page template and counts every call of its
 * next-page callback in one field. The tests fill a record list through the page data handle; two
 * of them pass it to the view, run frames for a number of seconds and compare the count and the
 * page index.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The facade's carousel members over a 400 x 200 carousel of bare pages.</summary>
[Collection("Diagnostic")]
public sealed class GameLanchPagesTests : EngineFixture
{
    private readonly PageView _view;
    private int _advances;

    public GameLanchPagesTests()
        : base(0.1)
    {
        var viewObject = new SceneObject("PageView");
        viewObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(viewObject.Transform, false);
        viewObject.AddComponent<ScrollRect>().Content = content;
        _view = viewObject.AddComponent<PageView>();
        var template = new SceneObject("Page", detached: true);
        template.AddComponent<RectTransform>();
        _view.PageTemplate = template.AddComponent<Page>();
        _view.ShowIndexpoints = false;
        Assert.Same(_view, GameLanch.getPageView(viewObject));
        _view.NextPageCallback = () => _advances++;
    }

    [Fact]
    public void AddPagesAndPlayAnim_CalledTwice_OneAdvancePerTenSeconds_NoneOnceTheViewIsGone()
    {
        var list = GameLanch.getPangHandleList();
        for (int i = 0; i < 3; i++)
        {
            GameLanch.PageHanldleAddPages(GameLanch.GetPageDataHandle(), list);
        }

        GameLanch.AddPagesAndPlayAnim(_view, list);
        // The second call must replace the first timer or leave it alone: two running timers would
        // make the count 2 after the first ten seconds.
        GameLanch.AddPagesAndPlayAnim(_view, list);
        // The extra half second keeps later checks away from the instant at which a step falls
        // due.
        RunSeconds(10.5f);
        Assert.Equal(1, _advances);
        RunSeconds(10f);
        Assert.Equal((2, 2), (_advances, _view.Index));

        // From the last page the step slides forward to the first.
        RunSeconds(10f);
        Assert.Equal((3, 0), (_advances, _view.Index));

        EngineObject.Destroy(_view.SceneObject);
        RunSeconds(20f);
        Assert.Equal(3, _advances);
    }

    [Fact]
    public void AutoAdvance_OutOfAutomaticModeOrAfterAJump_SkipsOneStep()
    {
        var list = GameLanch.getPangHandleList();
        GameLanch.PageHanldleAddPages(GameLanch.GetPageDataHandle(), list);
        GameLanch.PageHanldleAddPages(GameLanch.GetPageDataHandle(), list);
        GameLanch.AddPagesAndPlayAnim(_view, list);
        // Switching automatic mode off costs one step only: the next due time sets the flag back
        // instead of advancing.
        _view.isAutoMove = false;
        RunSeconds(10.5f);
        Assert.Equal(0, _advances);
        Assert.True(_view.isAutoMove);

        _view.isJump = true;
        RunSeconds(10f);
        Assert.Equal(0, _advances);
        Assert.False(_view.isJump);

        RunSeconds(10f);
        Assert.Equal(1, _advances);
    }

    [Fact]
    public void ShopUpdateCurPage_SetsTheLastRecordsCountdown()
    {
        var list = GameLanch.getPangHandleList();
        GameLanch.PageHanldleAddPages(GameLanch.GetPageDataHandle(), list);
        GameLanch.PageHanldleAddPages(GameLanch.GetPageDataHandle(), list);
        GameLanch.ShopUpdateCurPage(list, _view, 42);
        // An empty list with no view must pass quietly, since there is no last record to set.
        GameLanch.ShopUpdateCurPage([], null, 7);
        Assert.Equal((0, 42), (list[0].time, list[1].time));
    }

    /// <summary>
    /// Rounds because float division can land just under a whole number; 10.5 seconds gives 105
    /// frames. The 0.1 must match the value passed to the base constructor.
    /// </summary>
    private void RunSeconds(float seconds) => Host.RunFrames((int)Math.Round(seconds / 0.1f));
}
