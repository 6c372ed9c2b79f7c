/*
 * Covers the small debug widgets: number text, widgets made by code, two frame-rate displays, the
 * instance counter and the shortcut buttons. ObjectCounter and DebugActionMgr keep static state,
 * so the constructor resets both before each test. The displays are checked by running host
 * frames, which pass at 30 a second, and then reading the label or the recorded draw commands.
 */
using System.Globalization;
using Client.Tests.Base;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZORuvav;
using ZORuvav.Extensions.GameDebug;
using static ZORuvav.Extensions.GameDebug.DebugActionMgr;

namespace Client.Tests.GameDebug;

/// <summary>The number form, the frame-rate views, the counters and the shortcut bar.</summary>
public sealed class DebugWidgetsTests : EngineFixture
{
    public DebugWidgetsTests()
    {
        ObjectCounter.ResetForRun();
        DebugActionMgr.ResetForRun();
    }

    /// <summary>
    /// The unit is 1024 and each step starts at 10000. 10000 / 1024 = 9.766K; 10239999 / 1024 is
    /// still just below 10000, so it stays in K; 10240000 / 1024 reaches 10000 and is divided
    /// again, giving 9.766M.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "9.766K")]
    [InlineData(10239999L, "9,999.999K")]
    [InlineData(10240000L, "9.766M")]
    public void NumberToString_UsesDigitsThenKThenM(long number, string expected)
    {
        // The group and decimal signs come from the current culture, so it is fixed here and put
        // back even when the assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            Assert.Equal(expected, DebugGUI.NumberToString(number));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SetupComponent_GivesTextsTheBuiltinFontAndButtonsAGreyImage()
    {
        var text = DebugGUI.createUI<Text>(null, "t", 1, 2, 30, 40);
        var button = DebugGUI.createUI<Button>(null, "b", 0, 50);

        Assert.Equal("Arial.ttf", text.Font!.Name);
        Assert.Equal(Engine.Text.TextAnchor.MiddleCenter, text.Alignment);
        Assert.Equal(new System.Numerics.Vector2(1, 2), text.RectTransform.AnchoredPosition);
        // No height was passed, and the widget comes out 25 high.
        Assert.Equal(new System.Numerics.Vector2(50, 25), button.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.5f), button.TargetGraphic!.Color);
    }

    [Fact]
    public void FpsTips_DrawsARedBoxWithRateAndCountThenPauseAtTimeScaleZero()
    {
        // Two strings and one int make the CT:3 below: the label shows the total over types, not
        // the number of types.
        ObjectCounter.AddInstance(typeof(string));
        ObjectCounter.AddInstance(typeof(string));
        ObjectCounter.AddInstance(typeof(int));
        var tips = new SceneObject("tips").AddComponent<FpsTips>();
        Host.RunFrames(40);
        Assert.Equal("FPS:30 CT:3", tips.label);
        // The box is recognised by its exact rectangle, and its colour must have red only.
        var box = Host.Backend.LastFrame.Commands.First(c => c.Kind == DrawCommandKind.SolidQuad && c.Rect == new DrawRect(1, 1, 140, 24));
        Assert.True(box.Color.R > 0 && box.Color.G == 0 && box.Color.B == 0);
        Assert.Contains(Host.Backend.LastFrame.Commands, c => c.Text == "FPS:30 CT:3" && c.FontSize == 16);

        // With game time stopped the rate gives way to Pause, but the label keeps updating and the
        // count stays.
        Time.TimeScale = 0f;
        Host.RunFrames(20);
        Assert.Equal("Pause CT:3", tips.label);
    }

    [Fact]
    public void FrameRateView_ShowsFramesPerSecondEachIntervalAndResets()
    {
        var view = new SceneObject("fps").AddComponent<FrameRateView>();
        view.txt_fps = new SceneObject("txt").AddComponent<Text>();
        view.txt_fps.TextValue = "old";
        view.btn_reset = new SceneObject("reset").AddComponent<Button>();
        // Nine frames fall short of the display interval, so the old text stands; the tenth
        // completes it, writes the rate and sets deltaFrameCounter back to 0.
        Host.RunFrames(9);
        Assert.Equal("old", view.txt_fps.TextValue);
        Host.Step();
        Assert.Equal("30", view.txt_fps.TextValue);
        Assert.Equal(0, view.deltaFrameCounter);

        // Three frames leave all three counters above zero, so the reset has something to clear.
        Host.RunFrames(3);
        view.btn_reset.OnClick.Invoke();
        Assert.Equal((0, 0f, 0), (view.FrameCounter, view.deltaFrameTime, view.deltaFrameCounter));
        // Counting from the reset, FrameCounter climbs to 200 and the next frame returns it to 0.
        Host.RunFrames(200);
        Assert.Equal(200, view.FrameCounter);
        Host.Step();
        Assert.Equal(0, view.FrameCounter);
    }

    [Fact]
    public void ObjectCounter_CountsWhileActiveAndIgnoresUnknownTypes()
    {
        ObjectCounter.AddInstance(typeof(string));
        // No int was ever added, so this removal changes nothing. The string type is known, so its
        // two removals after one addition take it to -1.
        ObjectCounter.RemoveInstance(typeof(int));
        ObjectCounter.RemoveInstance(typeof(string));
        ObjectCounter.RemoveInstance(typeof(string));
        Assert.Equal(-1, ObjectCounter.GetObjectCount());
        ObjectCounter.Active = false;
        // While inactive the counter ignores additions, so the total stays at -1.
        ObjectCounter.AddInstance(typeof(string));
        Assert.Equal(-1, ObjectCounter.GetObjectCount());
    }

    [Fact]
    public void TestShortcut_RunsTheRegisteredActionOfEachButton()
    {
        var bar = new SceneObject("bar").AddComponent<TestShortcut>();
        bar.testReplayBtn = new SceneObject("a").AddComponent<Button>();
        bar.testSettingBtn = new SceneObject("b").AddComponent<Button>();
        bar.checkObjectBtn = new SceneObject("c").AddComponent<Button>();
        bar.checkCacheBtn = new SceneObject("d").AddComponent<Button>();
        var ran = new List<string>();
        getInstance().addAction(ACTION_TYPE.ACTION_RECONNECTION, () => ran.Add("old"));
        // A second action for the same type replaces the first, so "old" never runs.
        getInstance().addAction(ACTION_TYPE.ACTION_RECONNECTION, () => ran.Add("replay"));
        getInstance().addAction(ACTION_TYPE.ACTION_CheckCache, () => ran.Add("cache"));
        // The buttons must be assigned before this first frame and clicked after it, when the bar
        // has hooked them up.
        Host.Step();

        bar.testReplayBtn.OnClick.Invoke();
        bar.testSettingBtn.OnClick.Invoke();
        bar.checkObjectBtn.OnClick.Invoke();
        bar.checkCacheBtn.OnClick.Invoke();
        // The setting and object buttons have no action registered, and clicking them does
        // nothing.
        Assert.Equal(["replay", "cache"], ran);
        Assert.Null(getInstance().getAction(ACTION_TYPE.ACTION_CheckObject));
    }
}
