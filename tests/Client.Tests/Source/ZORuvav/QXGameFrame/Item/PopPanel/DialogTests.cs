/*
 * Opens dialogs through the helper classes, and animated pop-ups directly, then checks what their
 * templates show and how buttons, threads, delays and the system layer act on them. A shown pop-up
 * is listed before its template has loaded, so the tests call RunUntilInited before they touch
 * template_SceneObject. Parts of a template are found by key through its SceneObjectList. Tests of
 * system dialogs set the root of the system layer themselves, since a dialog is listed there only
 * once that root exists.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RORariduv;
using ZORuvav;

namespace Client.Tests.PopPanel;

[Collection("Diagnostic")]
public sealed class DialogTests : PopFixture
{
    /// <summary>
    /// A lone confirm button sits in the middle at x 0; with a cancel button beside it, it moves
    /// left to -130.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -130f)]
    public void NotifyLoaded_Buttons_ConfirmPlacedCancelShownOnlyWithTwoButtons(bool onlyConfirm, float confirmX)
    {
        var dialog = onlyConfirm
            ? DialogUtils.ShowConfirmDialog("one", true, null, false, false)!
            : DialogUtils.ShowTxtDialog("two", true, null, null, false, false)!;
        RunUntilInited(dialog);

        var list = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!;
        var confirm = list.Find("confirm")!;
        Assert.True(confirm.ActiveSelf);
        Assert.Equal(confirmX, confirm.Transform.LocalPosition.X);
        Assert.Equal(onlyConfirm ? "one" : "two", list.Find<Text>("content")!.TextValue);
        if (!onlyConfirm)
        {
            Assert.True(list.Find("cancel")!.ActiveSelf);
        }
    }

    [Fact]
    public void SetText_BeforeTheTemplateLoads_ShowsTheLastText()
    {
        var dialog = DialogUtils.ShowTxtDialogCustom("first", true, null, "Yes", null, "No", false, false)!;
        // No Text component exists yet, so the dialog has to keep the string and apply it on
        // loading, in place of "first".
        dialog.setText("last");
        RunUntilInited(dialog);

        var list = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!;
        Assert.Equal("last", list.Find<Text>("content")!.TextValue);
        Assert.Equal("Yes", list.Find("confirm")!.GetComponentsInChildren<Text>(false)[0].TextValue);
        Assert.Equal("No", list.Find("cancel")!.GetComponentsInChildren<Text>(false)[0].TextValue);
    }

    [Fact]
    public void Confirm_Pressed_DisposesFirstThenCallsBackOnce()
    {
        var seen = new List<string>();
        Dialog? dialog = null;
        // The lambda reads the dialog variable only when confirm runs, by which time the
        // assignment is done. It records the state at that moment, which is how the test sees that
        // disposal and removal from the layer came before the callback.
        dialog = DialogUtils.ShowConfirmDialog("ok?", true, () => seen.Add("confirm disposed=" + dialog!.IsDisposed + " listed=" + Layer.HasPopPanel(dialog)), false, false)!;
        RunUntilInited(dialog);

        dialog.confirm();

        Assert.Equal(["confirm disposed=True listed=False"], seen);
    }

    [Theory]
    [InlineData("confirm", false)]
    [InlineData("cancel", false)]
    [InlineData("confirm", true)]
    public void ButtonClicked_CommonTemplate_DisposesThenRunsItsListenerOnce(string button, bool onlyConfirm)
    {
        var seen = new List<string>();
        Dialog? dialog = null;
        void Record(string which) => seen.Add(which + " disposed=" + dialog!.IsDisposed + " listed=" + Layer.HasPopPanel(dialog));
        dialog = onlyConfirm
            ? DialogUtils.ShowConfirmDialog("ok?", true, () => Record("confirm"), false, false)!
            : DialogUtils.ShowTxtDialog("sure?", true, () => Record("confirm"), () => Record("cancel"), false, false)!;
        RunUntilInited(dialog);
        var go = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!.Find(button)!;

        // The click goes through the event system to the button object, so the template's own
        // wiring is tested, which a direct call to confirm() would bypass.
        ExecuteEvents.Execute(go, Press(Vector2.Zero), ExecuteEvents.PointerClickHandler);
        Host.Step();

        Assert.Equal([button + " disposed=True listed=False"], seen);
        Assert.False(dialog.layout_SceneObject.Exists());
    }

    [Fact]
    public void Execute_NoProviderOrUnknownCommand_DoesNothing()
    {
        var dialog = DialogUtils.ShowTxtDialog("sure?", true, null, null, false, false)!;
        RunUntilInited(dialog);
        var binder = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!.Find<QXClickEvtBinder>("confirm")!;

        // Dispose is a real method of the dialog but not a command it accepts, so a name from the
        // template cannot reach just any method.
        binder.Cammand = "Dispose";
        binder.Execute();
        Assert.False(dialog.IsDisposed);

        // This name is valid, so only the missing provider can keep the dialog open.
        binder.Cammand = "confirm";
        PopLayout.setCammandProvider(null, dialog.template_SceneObject);
        binder.Execute();
        Assert.False(dialog.IsDisposed);
    }

    [Fact]
    public void ShowTxtDialog_FromAWorkerThread_AnswersNullAndShowsNextFrame()
    {
        Dialog? answer = null;
        // Tells a call that returned null from one that never returned, since answer is null in
        // both cases.
        var answered = false;
        var worker = new Thread(() => { answer = DialogUtils.ShowTxtDialog("from worker", true, null, null, false, false); answered = true; });
        worker.Start();
        // Join also makes the worker's writes visible here, so the two variables need no lock.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "the call did not return");

        Assert.True(answered);
        Assert.Null(answer);
        // The fixture made the test thread the main one, so the worker's request is put off until
        // the next Step and nothing is listed yet.
        Assert.Equal(0, Layer.GetPoplayoutCount());
        Host.Step();
        Assert.Equal(1, Layer.GetPoplayoutCount());
        Assert.IsType<Dialog>(Layer.GetTopPopLayout());
    }

    [Fact]
    public void ShowTimePanel_Called_ListsTheLoadingPanelNamedAfterItsAsset()
    {
        var panel = DialogUtils.ShowTimePanel();

        Assert.Equal("timeloading", panel.Name);
        Assert.Same(panel, Layer.GetTopPopLayout());
        RunUntilInited(panel);
        // The engine adds "(Clone)" to the name of an instantiated object.
        Assert.Equal("timeloading", panel.template_SceneObject!.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void DefaultDialog_SystemDialogBeforeTheSystemLayerHasItsRoot_ShownInTheFirstFrameAfterTheRootIsSet()
    {
        var system = SystemManager.getInstance()!.PopManager!;
        system.PopRoot = null;

        // The caller gets its dialog at once even though it cannot be listed; it waits through the
        // frame below and joins in the first one after the root is set.
        var dialog = DefaultDialogUtils.ShowTxtDialog("later", true, null, null, true, false, true)!;
        Host.Step();
        Assert.Equal(0, system.GetPoplayoutCount());

        system.PopRoot = new SceneObject("SystemPopList").AddComponent<RectTransform>();
        Host.Step();

        Assert.Same(dialog, system.GetTopPopLayout());
        Assert.False(dialog.HideWhenNewDialog);
    }

    [Fact]
    public void AnimatedPopLayout_Loaded_PlaysTheDefaultOpeningClip()
    {
        var pop = new AnimatedPopLayout(CommonBundle, "Dialog_Confirm", "anim", true, false);
        pop.show();
        RunUntilInited(pop);

        var animation = pop.template_SceneObject!.GetComponent<Animation>()!;
        Assert.True(animation.IsPlayingClip("popAnim"));
        Assert.Equal(WrapMode.Once, AnimatedPopLayout.animClip!.WrapMode);
    }

    /// <summary>
    /// The delay is 0.3 seconds, which at 30 frames a second would be 9 frames, so the rows with 7
    /// and 11 frames lie on either side of it. In the last row the stage is disabled, and the
    /// pop-up must go within Dispose itself, with no frame run.
    /// </summary>
    [Theory]
    [InlineData(true, 7, false)]
    [InlineData(true, 11, true)]
    [InlineData(false, 0, true)]
    public void AnimatedPopLayout_DisposeWithDelay_GoesAfterTheDelayOfScaledTime(bool underStage, int frames, bool gone)
    {
        var pop = new AnimatedPopLayout(CommonBundle, "Dialog_Confirm", "anim", true, false) { DisposeDelay = 0.3f };
        pop.show();
        RunUntilInited(pop);
        if (!underStage)
        {
            Stage.Enabled = false;
        }

        pop.Dispose();
        Host.RunFrames(frames);

        Assert.Equal(gone, pop.IsDisposed);
    }

    [Fact]
    public void DelayShowTip_TwoSecondsLater_OffersTheRepairAsAModalSystemDialog()
    {
        var system = SystemManager.getInstance()!.PopManager!;
        system.PopRoot = new SceneObject("SystemPopList").AddComponent<RectTransform>();

        System.StartRoutine(AssetBundleManager.DelayShowTip());
        // After 55 frames the two seconds are not yet over; after 65 in all they are.
        Host.RunFrames(55);
        Assert.Equal(0, system.GetPoplayoutCount());
        Host.RunFrames(10);

        var dialog = Assert.IsType<Dialog>(system.GetTopPopLayout());
        Assert.True(RunUntilStarted(() => dialog.IsInited));
        Assert.Equal((true, true, true, false), (dialog.mode, dialog.IsSystemDialog, dialog.isBlurBackGround, dialog.only_confirm));
        // Delegates with the same target and method compare equal, so a newly made Action can be
        // used here.
        Assert.Equal(new Action(AssetBundleManager.RepairLostBundle), dialog.confirmListener);
        Assert.Null(dialog.cancelListener);
        var content = dialog.template_SceneObject!.GetComponent<SceneObjectList>()!.Find<Text>("content")!;
        Assert.Equal("检测到下载资源损坏，可能会影响正常游戏体验，是否重启游戏并进行修复", content.TextValue);
    }
}
