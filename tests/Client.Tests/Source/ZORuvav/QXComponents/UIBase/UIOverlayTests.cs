/*
 * Checks the short text tips that UIOverlay shows through a ToolTip widget, including those raised
 * by GameLanch and by Diagnostic.DownloadLog. The overlay is a singleton, so the constructor gives
 * it a fresh top canvas and clears its widgets before each test. LoadSimpleTip then feeds it a
 * small template, as a finished resource load would, and returns the widget to inspect. When a
 * tip's lifetime ends the widget is hidden at once and a separate copy under the top canvas does
 * the fading, which FadingCopy looks for.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.UIBase;

/// <summary>Common tips on an overlay top canvas with a tip widget made from a small template.</summary>
public sealed class UIOverlayTests : EngineFixture
{
    private readonly Canvas _top;

    public UIOverlayTests()
    {
        var canvasObject = new SceneObject("UIList");
        canvasObject.AddComponent<RectTransform>();
        _top = canvasObject.AddComponent<Canvas>();
        _top.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<CanvasScaler>();
        UIOverlay.Instance.TopCanvas = _top;
        // Cleared so that a widget made by an earlier test is not reused; one test relies on there
        // being none.
        UIOverlay.Instance.SimpleTips = null;
        UIOverlay.Instance.Tips = null;
    }

    [Fact]
    public void ShowCommonTips_Hello2Seconds_ShowsBoldTextForTwoUnscaledSecondsThenFadesACopy()
    {
        var tip = LoadSimpleTip();
        // With scaled time stopped, the tip can expire only if its lifetime counts unscaled time.
        Time.TimeScale = 0f;
        try
        {
            GameLanch.ShowCommonTips("hello", 2f);

            Assert.True(tip.SceneObject.ActiveSelf);
            Assert.True(tip.Inside);
            Assert.Equal("<b>hello</b>", tip.TipText);
            Assert.Equal(TipsAnchor.MiddleCenter, tip.Anchor);

            // The two runs bracket the two seconds: after 57 frames the tip must still be up, and
            // after 62 it must be gone.
            Host.RunFrames(57);
            Assert.True(tip.Inside);

            Host.RunFrames(5);
            Assert.False(tip.Inside);
            Assert.False(tip.SceneObject.ActiveSelf);
            Assert.NotNull(FadingCopy());
        }
        finally
        {
            // TimeScale is static, so it is restored even when an assertion fails.
            Time.TimeScale = 1f;
        }

        // The copy fades for 0.5 s and rises for 0.5 s, then goes.
        Host.RunFrames(40);
        Assert.Null(FadingCopy());
    }

    [Fact]
    public void SetTooltip_WhileShowing_RestartsLifetime()
    {
        var tip = LoadSimpleTip();
        UIOverlay.Instance.ShowCommonTips("a", false, 2f);
        // One run of 45 frames is shorter than the lifetime, but both together exceed it, so the
        // tip is still up at the end only because the second call restarted the countdown.
        Host.RunFrames(45);
        UIOverlay.Instance.ShowCommonTips("b", false, 2f);
        Host.RunFrames(45);

        Assert.True(tip.Inside);
        Assert.Equal("<b>b</b>", tip.TipText);
        Assert.Equal(TipsAnchor.UpperCenter, tip.Anchor);
    }

    [Fact]
    public void ShowCommonTips_BeforeWidgetLoaded_ShowsNothing()
    {
        UIOverlay.Instance.ShowCommonTips("early", true, 2f);

        Assert.Null(UIOverlay.Instance.SimpleTips);
        Assert.Empty(Errors);
    }

    [Fact]
    public void HideTooltip_NothingShowing_MakesNoCopy()
    {
        var tip = LoadSimpleTip();

        tip.HideTooltip();

        Assert.Null(FadingCopy());
    }

    [Fact]
    public void SetTooltip_CameraCanvas_OnlyStoresArguments()
    {
        // The mode is switched before the widget is loaded; outside overlay mode SetTooltip keeps
        // the position it was given but does not activate the tip.
        _top.RenderMode = RenderMode.ScreenSpaceCamera;
        var tip = LoadSimpleTip();

        tip.SetTooltip("x", new System.Numerics.Vector3(1, 2, 0), TipsAnchor.Center, true, 0, 0, false, 2f);

        Assert.False(tip.Inside);
        Assert.False(tip.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), tip.MousePosition);
    }

    [Fact]
    public void DownloadLog_NoLogFile_TellsTheFileIsEmpty()
    {
        var tip = LoadSimpleTip();
        Diagnostic.CurrentFilePath = null;

        Diagnostic.DownloadLog();

        Assert.Equal("<b>日志文件为空</b>", tip.TipText);
        // No frame has run since the call, so the full lifetime is still left: 2 s for this
        // notice, against 5 s for the one that names the copied file.
        Assert.Equal(2f, tip.RemainingLifetime);
    }

    [Fact]
    public void DownloadLog_LogFileWritten_CopiesItAndTellsWhere()
    {
        var tip = LoadSimpleTip();
        // The slash is needed because the target path is built as folder plus file name.
        var downloads = Path.Combine(Root, "Downloads") + "/";
        var previous = Diagnostic.DownloadFolder;
        Diagnostic.DownloadFolder = downloads;
        try
        {
            // Writing a line first ensures that there is a current log file to copy.
            Diagnostic.Log("a line for the file");
            var source = Diagnostic.CurrentFilePath!;

            Diagnostic.DownloadLog();

            var target = downloads + Path.GetFileName(source);
            Assert.Contains("a line for the file", File.ReadAllText(target), StringComparison.Ordinal);
            Assert.Equal("<b>文件已下载至 " + target + "</b>", tip.TipText);
            Assert.Equal(5f, tip.RemainingLifetime);
        }
        finally
        {
            Diagnostic.DownloadFolder = previous;
        }
    }

    /// <summary>
    /// Looks at direct children of the top canvas by name prefix. The widget's own Panel lies one
    /// level deeper, below the tip's root, so it is not mistaken for a copy. Returns null when no
    /// live copy is left.
    /// </summary>
    private SceneObject? FadingCopy()
    {
        for (var i = 0; i < _top.Transform.ChildCount; i++)
        {
            var child = _top.Transform.GetChild(i).SceneObject;
            if (child.Name.StartsWith("Panel", StringComparison.Ordinal) && !child.IsDestroyed)
            {
                return child;
            }
        }

        return null;
    }

    private static ToolTip LoadSimpleTip()
    {
        var template = new SceneObject("simple_tips");
        template.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(640, 72);
        var panel = new SceneObject("Panel");
        panel.AddComponent<RectTransform>().SetParent(template.Transform, false);
        panel.AddComponent<CanvasGroup>();
        var text = new SceneObject("Text");
        text.AddComponent<RectTransform>().SetParent(panel.Transform, false);
        text.AddComponent<Text>();

        UIOverlay.Instance.OnSimpleTipsResLoadend(template, "prefab/common.assetpk");
        // The template can go at once, since the overlay works with an instance of its own, which
        // is what the tests receive.
        EngineObject.DestroyImmediate(template);
        return UIOverlay.Instance.SimpleTips!;
    }
}
