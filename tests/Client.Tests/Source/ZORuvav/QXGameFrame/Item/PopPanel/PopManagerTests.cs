/*
 * Checks the pop-up layer of a running stage: its two orders, the hiding of a dialog under a newer
 * one, disposal, presses on the mask, and the stage's queue that opens pop-ups one after another.
 * popPanelList is ordered by priority, while the children of PopRoot keep the order of showing.
 * Callbacks are often attached only after a pop-up has loaded, so that its own opening is not
 * recorded. Queue factories run inside a frame, so those tests advance with Host.Step and check
 * between steps.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.PopPanel;

[Collection("Diagnostic")]
public sealed class PopManagerTests : PopFixture
{
    [Fact]
    public void AddPopPanel_Priorities0And5And0_ListedACBAndDrawnInShowOrder()
    {
        var a = Show("a");
        var b = Show("b", 5);
        var c = Show("c");

        // The list ascends by priority and keeps show order among equals, so c with 0 goes in
        // ahead of b with 5.
        Assert.Equal(["a", "c", "b"], Names(Layer));
        var root = Layer.PopRoot!;
        // Each child of the root is mapped back to its pop-up by its transform, which gives the
        // drawing order a, b, c.
        Assert.Equal([a, b, c], Enumerable.Range(0, root.ChildCount).Select(i => Layer.popPanelList.First(p => ReferenceEquals(p!.layout_SceneObject!.Transform, root.GetChild(i)))));
    }

    [Fact]
    public void HandPreDialogState_NewDialogOverOld_OldHiddenThenShownAgainWithCallbacks()
    {
        var seen = new List<string>();
        var first = Show("first");
        first.OnHideCB = () => seen.Add("hide");
        RunUntilInited(first);
        first.OnShowCB = () => seen.Add("show");
        Layer.PopToTopCallBack = p => seen.Add("top " + p.Name);

        var second = Show("second");
        RunUntilInited(second);
        Assert.True(first.isFakeHide);
        Assert.False(first.layout_SceneObject!.ActiveSelf);

        second.Dispose();

        // The newcomer is announced before the old dialog hides; on the way back the old dialog is
        // shown before it is announced.
        Assert.Equal(["top second", "hide", "show", "top first"], seen);
        Assert.False(first.isFakeHide);
        Assert.True(first.layout_SceneObject.ActiveSelf);
        Assert.Same(first, Layer.GetTopPopLayout());
    }

    /// <summary>
    /// The second dialog fake-hides the first. When the third arrives, the first cannot be
    /// fake-hidden again, so its template is deactivated, with one more hide callback, and the
    /// second takes its turn at being fake-hidden.
    /// </summary>
    [Fact]
    public void HandPreDialogState_AlreadyFakeHidden_ContentDeactivatedInstead()
    {
        var first = Show("first");
        RunUntilInited(first);
        var second = Show("second");
        RunUntilInited(second);
        var hides = 0;
        first.OnHideCB = () => hides++;

        var third = Show("third");
        RunUntilInited(third);

        Assert.Equal(1, hides);
        Assert.False(first.template_SceneObject!.ActiveSelf);
        Assert.True(second.isFakeHide);
    }

    [Fact]
    public void Dispose_Twice_LogsTwiceAnnouncesTwiceButReleasesAndCallsBackOnce()
    {
        var pop = Show("b");
        RunUntilInited(pop);
        // The log line prints resName, so a known value is set for the count below.
        pop.resName = "b";
        var owned = new Counted();
        pop.addToReleaseList(owned);
        var disposeCallbacks = 0;
        var removals = 0;
        pop.DisposeCallback = () => disposeCallbacks++;
        Layer.NotifyRemovePopLayout = _ => removals++;

        pop.Dispose();
        pop.Dispose();

        // The log line and the removal notice come with each call, but the owned object and the
        // callback are handled once. Listeners to NotifyRemovePopLayout must therefore bear
        // repeats.
        Assert.Equal(2, Count("PopLayout[b] dispose"));
        Assert.Equal(2, removals);
        Assert.Equal(1, disposeCallbacks);
        Assert.Equal(1, owned.Disposals);
        Assert.Empty(Layer.popPanelList);
    }

    [Fact]
    public void Dispose_BeforeItJoinsALayer_DestroysItsLayoutObject()
    {
        var pop = new PopLayout(true, false);
        pop.setContent<UIPanel>(new PanelDescriptor(CommonBundle, "Dialog_Confirm", null), null);
        var layout = pop.layout_SceneObject!;

        // No layer holds this pop-up, so it must destroy its layout object by itself.
        pop.Dispose();
        Host.Step();

        Assert.False(layout.Exists());
    }

    [Fact]
    public void AddPopPanel_DefaultPopUp_DimMaskIsBlackAtSixTenths()
    {
        var pop = Show("dim");

        var image = pop.layout_SceneObject!.GetComponent<Image>()!;

        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), image.Color);
        // Anchors from (0,0) to (1,1) stretch the mask over its whole parent.
        Assert.Equal((Vector2.Zero, Vector2.One), (((RectTransform)pop.layout_SceneObject.Transform).AnchorMin, ((RectTransform)pop.layout_SceneObject.Transform).AnchorMax));
    }

    /// <summary>
    /// Just one of the rows closes the pop-up: a non-modal one pressed outside. The screen centre
    /// lies within the dialog, and (4, 4) lies near a corner, outside it.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void TouchOutOfBounds_Press_DisposesOnlyANonModalTopPressedOutside(bool modal, bool inside, bool disposed)
    {
        var pop = Show("p", modal: modal);
        RunUntilInited(pop);
        Host.Step();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        Layer.TouchOutOfBounds(Press(inside ? centre : new Vector2(4, 4)));

        Assert.Equal(disposed, pop.IsDisposed);
        Assert.Equal(disposed ? 0 : 1, Layer.GetPoplayoutCount());
    }

    [Fact]
    public void TouchOutOfBounds_ModalTopOverNonModal_NothingCloses()
    {
        var lower = Show("lower", modal: false);
        var top = Show("top", modal: true);
        RunUntilInited(lower, top);

        // The press lands on the mask of the non-modal pop-up, but the modal one on top decides,
        // so the lower one stays open too.
        Layer.OnMaskClick(lower.layout_SceneObject, Press(new Vector2(4, 4)));

        Assert.False(lower.IsDisposed);
        Assert.False(top.IsDisposed);
    }

    [Fact]
    public void MaskPress_OutsideANonModalTopThroughTheEventSystem_ClosesIt()
    {
        var pop = Show("p", modal: false);
        RunUntilInited(pop);

        ExecuteEvents.Execute(pop.layout_SceneObject, Press(new Vector2(4, 4)), ExecuteEvents.PointerDownHandler);

        Assert.True(pop.IsDisposed);
        Assert.Equal(0, Layer.GetPoplayoutCount());
    }

    /// <summary>
    /// The 0.3 second delay leaves time to close visibly. Hidden content has nothing to show, so
    /// the pop-up is disposed without a single frame being run.
    /// </summary>
    [Fact]
    public void AnimatedDispose_PositiveDelayContentHiddenUnderANewerPopUp_DisposedAtOnce()
    {
        var pop = new AnimatedPopLayout(CommonBundle, "Dialog_Confirm", "anim", true, false) { DisposeDelay = 0.3f };
        pop.show();
        RunUntilInited(pop);
        var top = Show("top");
        RunUntilInited(top);

        pop.Dispose();

        Assert.True(pop.IsDisposed);
        Assert.False(Layer.HasPopPanel(pop));
    }

    [Fact]
    public void PushPopLayout_ThreeFactories_EachOpensOneFrameAfterThePreviousIsDisposed()
    {
        var queue = Stage.popStackMgr!;
        var opened = new List<PopLayout>();
        var done = 0;
        for (var i = 0; i < 3; i++)
        {
            // Only the first push brings a completion callback, yet it fires when the last pop-up
            // of the queue goes, not the first.
            queue.PushPopLayout(() => { var p = Show("q" + opened.Count); opened.Add(p); return p; }, i == 0 ? () => done++ : null);
        }

        Assert.Empty(opened);
        Host.Step();
        Assert.Single(opened);
        // With i = 1, a frame passes and one pop-up is still open; disposing it opens nothing by
        // itself, and the next frame brings the count to 2. With i = 2 the same steps bring it to
        // 3.
        for (var i = 1; i < 3; i++)
        {
            Host.Step();
            Assert.Equal(i, opened.Count);
            opened[^1].Dispose();
            Assert.Equal(i, opened.Count);
            Host.Step();
            Assert.Equal(i + 1, opened.Count);
        }

        Assert.Equal(0, done);
        opened[^1].Dispose();
        Assert.Equal(1, done);
        Assert.False(queue.IsShowing);
    }

    [Fact]
    public void PushPopLayout_FactoryAnswersADisposedPopUp_QueueGoesOn()
    {
        var queue = Stage.popStackMgr!;
        var next = 0;
        // This pop-up is disposed before the queue sees it, so waiting for its disposal would
        // block the queue for good. A factory that answers null must not block it either.
        queue.PushPopLayout(() => { var p = new PopLayout(true, false); p.Dispose(); return p; }, null);
        queue.PushPopLayout(() => { next++; return null; }, null);

        Host.Step();
        Host.Step();

        Assert.Equal(1, next);
        Assert.False(queue.IsShowing);
    }

    [Fact]
    public void DelayShow_ClearedAfterTwoPushes_OpensThemInPushOrder()
    {
        var queue = Stage.popStackMgr!;
        var order = new List<string>();
        queue.DelayShow = true;
        queue.PushPopLayout(() => { order.Add("x"); return null; }, null);
        queue.PushPopLayout(() => { order.Add("y"); return null; }, null);
        Host.Step();
        Assert.Empty(order);

        queue.DelayShow = false;
        // One factory runs per frame, so two pushes need two steps.
        Host.Step();
        Host.Step();

        Assert.Equal(["x", "y"], order);
    }

    /// <summary>
    /// The pop-up argument is null in both rows, so the first row shows that a missing blur object
    /// is reported even then.
    /// </summary>
    [Theory]
    [InlineData(false, "BlurBackGroundUtil:CreateBlurMask  blurBG is null")]
    [InlineData(true, "BlurBackGroundUtil:CreateBlurMask  popLayout is null")]
    public void CreateBlurMask_MissingPart_LogsTheLine(bool withBlur, string line)
    {
        var blur = withBlur ? new SceneObject("blur_bg") : null;

        BlurBackGroundUtil.CreateBlurMask(blur, Layer.popPanelList, null, Layer);

        Assert.Equal(1, Count(line));
    }

    private sealed class Counted : QXObject
    {
        public int Disposals { get; private set; }

        public override void Dispose()
        {
            Disposals++;
            base.Dispose();
        }
    }
}
