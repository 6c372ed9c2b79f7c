/*
 * Plays a round trip from the login stage to the main scene and back, then checks it from three
 * sides: what was on screen, the order of log messages and the final scene dump. Boot starts the
 * client and adds a Driver component that survives scene loads. On each frame the Driver waits for
 * a loaded panel, then records its widgets and presses a button according to its phase. All it
 * records is static, so the constructor resets it before the run and the test reads it once
 * AppMain.Run returns.
 */
using System.Reflection;
using Engine;
using Engine.UI;
using global::App;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>The executable, headless, from the boot scene through the splash into the first stage and back and forth.</summary>
[Collection("Engine")]
public sealed class StageRunTests : OfflineRun
{
    public StageRunTests()
        : base("stages-")
    {
        Driver.Reset();
    }

    [Fact]
    public void Run_Headless_SplashLeadsToLoginStageWhosePanelsLeadToTheMainSceneAndBack()
    {
        string dump = Path.Combine(Dir, "scene.json");

        // Loads finish on worker threads while the headless frames run unthrottled: the driver ends the run.
        int code = AppMain.Run(
            ["--headless", "--frames", "2000000", "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile, "--dump-scene", dump],
            new StringWriter(), new StringWriter(), Boot);

        // Checked first, because the phase and trace in its message tell where a stuck run
        // stopped, which the later comparisons would not.
        Assert.True(Driver.Done, "stopped at phase " + Driver.Phase + ": " + string.Join(" | ", Driver.Trace));
        Assert.Equal(0, code);
        Assert.Equal(["LoginStage", "MainSceneStage", "LoginStage"], Driver.Shown);
        Assert.Equal(["UIList", "PopList", "StageScene"], Driver.FirstStageChildren);
        Assert.Equal(["[UIScreen] LoginPanel"], Driver.FirstUiList);
        string[] markers =
        [
            "Splash isShownAppLogo",
            "SystemManager EnterGame",
            "ScriptGameSystem EnterFirstStage firstStage:LoginStage",
            "SceneLoader OnSceneLoaded:loginstage mode:Single",
            "Scene load end!",
            "ScriptBaseStage BindScriptType LoginStage",
            "ScriptBaseStage ShowScreenPanel prefab/login.assetpk|LoginPanel",
            "UIPanel LoadAsset:",
            "UIPanel OnInit  cost time is ",
            "[Stage]LoginStage is shown",
            "[zmhotfix] Main.Click(LoginButton)",
            "SceneLoader OnSceneLoaded:mainscenestage mode:Single",
            "[zmhotfix] Main.SetMainTransform([Stage]MainSceneStage)",
            "[zmhotfix] Main.SetStageName(MainSceneStage)",
            "ScriptBaseStage BindScriptType MainSceneStage",
            "[zmhotfix] Main.callobj(MainSceneBehaviour,MainSceneBehaviour,MainScene(Clone),,)",
            "[Stage]MainSceneStage is shown",
            "[zmhotfix] Main.Click(BackButton)",
            "[zmhotfix] Main.SetMainTransform([Stage]LoginStage)",
            "[zmhotfix] Main.SetStageName(LoginStage)",
            "[zmhotfix] Main.callobj(LoginPanelBehaviour,,LoginPanel(Clone),,)",
            "[Stage]LoginStage is shown",
        ];
        // Seen returns the markers matched so far, so on failure the first missing element is the
        // step that did not happen or came out of order.
        Assert.Equal(markers, Seen(markers));
        Assert.StartsWith("Script layer: module 1.0.", Driver.LoginStatus, StringComparison.Ordinal);
        Assert.StartsWith("1.0.", Driver.LoginVersion, StringComparison.Ordinal);
        Assert.Equal(("url", "https://www.example.com/"), Driver.LoginLink);

        // The main scene's widgets as the sample fills them: a 1200-unit window over 30 cells of 90 units keeps
        // 14 cells; three dots for three records; the two page objects show the first two records.
        Assert.Equal([.. Enumerable.Range(0, 14).Select(i => i + ":" + (i + 1))], Driver.MainSceneCells.OrderBy(c => int.Parse(c.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.DoesNotContain(Driver.Trace, t => t.StartsWith("capture failed", StringComparison.Ordinal));
        Assert.Equal(["1", "2", "3"], Driver.MainSceneDots);
        Assert.Equal(["Starter pack", "Daily gift"], Driver.MainScenePages);

        // The sample wallet's gold through the panel's text binder; "+1" runs the registered "addGold" command,
        // and the login panel made again on the way back shows the same wallet.
        Assert.Equal(["Gold: 5", "Gold: 6", "Gold: 6"], Driver.GoldTexts);

        var roots = DumpRootNames(dump);
        // Exactly one stage root may remain: a second would mean that a stage left behind by a
        // switch was not removed.
        Assert.Single(roots, n => n!.StartsWith("[Stage]", StringComparison.Ordinal));
        Assert.Contains("[Stage]LoginStage", roots);
        Assert.Contains("\"TextValue\": \"Gold: 6\"", File.ReadAllText(dump), StringComparison.Ordinal);
    }

    /// <summary>Messages, in order, that end with one of the markers or contain it after the log prefix; a marker may repeat.</summary>
    private static List<string> Seen(string[] markers)
    {
        var seen = new List<string>();
        int next = 0;
        foreach (var message in EngineLog.Captured().Select(e => e.Message))
        {
            if (next < markers.Length && message.Contains(markers[next], StringComparison.Ordinal))
            {
                seen.Add(markers[next++]);
            }
        }

        return seen;
    }

    private static void Boot()
    {
        ClientBoot.Start();
        var driver = new SceneObject("stage-driver");
        // Changing stage loads a scene in Single mode, which would otherwise remove the driver and
        // leave nobody to end the run.
        SceneObject.KeepAcrossSceneLoads(driver);
        driver.AddComponent<Driver>();
    }

    /// <summary>Presses the panels' buttons as the stages come, then ends the run.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// 0 waits for the first login panel, 1 for the main scene, 2 for the login panel again,
        /// and 3 means finished. It only grows during a run, so each step happens once although
        /// OnFrame is called repeatedly.
        /// </summary>
        public static int Phase { get; private set; }

        public static bool Done { get; private set; }

        public static List<string> Shown { get; } = [];

        public static List<string> Trace { get; } = [];

        public static string[] FirstStageChildren { get; private set; } = [];

        public static string[] FirstUiList { get; private set; } = [];

        public static string LoginStatus { get; private set; } = string.Empty;

        public static string[] MainSceneCells { get; private set; } = [];

        public static string[] MainSceneDots { get; private set; } = [];

        public static string[] MainScenePages { get; private set; } = [];

        public static string LoginVersion { get; private set; } = string.Empty;

        public static (string Key, string Value) LoginLink { get; private set; }

        public static List<string> GoldTexts { get; } = [];

        public static void Reset()
        {
            Phase = 0;
            Done = false;
            Shown.Clear();
            Trace.Clear();
            FirstStageChildren = [];
            FirstUiList = [];
            LoginStatus = string.Empty;
            MainSceneCells = [];
            MainSceneDots = [];
            MainScenePages = [];
            LoginVersion = string.Empty;
            LoginLink = default;
            GoldTexts.Clear();
        }

        protected override void OnFrame()
        {
            var runner = Services.GetService<IStageRunner>() as StageRunner;
            // Nothing is read or pressed while a stage is loading or its panel is not loaded. An
            // early return costs nothing, as the next frame checks again.
            if (runner is null || runner.IsLoading || SystemManager.getInstance()?.GetStage() is not ScriptBaseStage stage || stage.ScreenPanel is not { Loaded: true } panel)
            {
                return;
            }

            string name = stage.stageName;
            switch (Phase)
            {
                // A loaded panel is not enough here: the script layer must have been handed the
                // panel too, since the test expects the module to log the click. The later phases
                // need no such check because the layer is in by then.
                case 0 when name == "LoginStage" && IsEntered():
                    Shown.Add(name);
                    FirstStageChildren = Children(stage.Transform);
                    FirstUiList = Children(stage.Transform.Find("UIList")!);
                    LoginStatus = QXUIBehaviour.GetChildComponent<Text>(panel.Transform, "Status")?.TextValue ?? string.Empty;
                    LoginVersion = QXUIBehaviour.GetChildComponent<ZORuvav.Item.ImageText>(panel.Transform, "Version")?.value ?? string.Empty;
                    // SingleOrDefault throws if the text holds more than one link. No link, or no
                    // such widget, gives the default pair, which the test's comparison rejects.
                    var link = QXUIBehaviour.GetChildComponent<HyperText>(panel.Transform, "Link")?.InfoList.SingleOrDefault();
                    LoginLink = link is null ? default : (link.key, link.value);
                    ReadGold(panel);
                    // Gold is read just before and just after the click within one frame, so 5
                    // becoming 6 also shows that the bound text updates at once.
                    QXUIBehaviour.GetChildComponent<Button>(panel.Transform, "AddGold")!.OnClick.Invoke();
                    ReadGold(panel);
                    Press(panel, "LoginButton");
                    break;
                case 1 when name == "MainSceneStage":
                    Shown.Add(name);
                    CaptureMainScene(panel);
                    Press(panel, "BackButton");
                    break;
                case 2 when name == "LoginStage":
                    Shown.Add(name);
                    ReadGold(panel);
                    // No button is pressed in this step, so the phase is advanced by hand; at 3 no
                    // case matches, and any further frame does nothing.
                    Phase++;
                    Done = true;
                    Application.Quit(0);
                    break;
            }
        }

        // A capture that fails must not stop the run: it would be retried every frame.
        private static void CaptureMainScene(UIPanel panel)
        {
            try
            {
                var cells = QXUIBehaviour.FindTransform(panel.Transform, "NumberList")!.Find("Content")!;
                // Inactive children are left out, and each remaining cell becomes its name and
                // text, such as "0:1". Child order need not be row order, so the test sorts by the
                // number before the colon.
                MainSceneCells = [.. Enumerable.Range(0, cells.ChildCount).Select(i => cells.GetChild(i).SceneObject).Where(o => o.ActiveSelf)
                    .Select(o => o.Name + ":" + QXUIBehaviour.GetChildComponent<Text>(o.Transform, "Num")!.TextValue)];
                var dots = QXUIBehaviour.FindTransform(panel.Transform, "DotContent")!;
                MainSceneDots = [.. Enumerable.Range(0, dots.ChildCount).Select(i => QXUIBehaviour.GetChildComponent<Text>(dots.GetChild(i), "Num")!.TextValue)];
                var pages = QXUIBehaviour.FindTransform(panel.Transform, "PageView")!.Find("Content")!;
                MainScenePages = [.. Enumerable.Range(0, pages.ChildCount).Select(i => pages.GetChild(i).SceneObject.GetComponent<Page>()!.tipLabel!.TextValue)];
            }
#pragma warning disable CA1031 // The failure is reported through the trace.
            catch (Exception e)
#pragma warning restore CA1031
            {
                // The caller still presses the back button after this, so the run finishes and the
                // test reports the failure from the trace. Lists captured before the exception
                // keep their values.
                Trace.Add("capture failed: " + e);
            }
        }

        private static bool IsEntered()
        {
            // The login panel reaches the sample module once the script layer is entered.
            var main = ScriptRuntimeWrapper.instance.GetMainType();
            var login = main?.GetProperty("LoginPanel", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as SceneObject;
            return login.Exists();
        }

        private static void Press(UIPanel panel, string button)
        {
            Trace.Add("press " + button);
            // Advanced before the click, so that a handler that throws or switches stage at once
            // cannot lead to the same button being pressed again on the next frame.
            Phase++;
            QXUIBehaviour.GetChildComponent<Button>(panel.Transform, button)!.OnClick.Invoke();
        }

        /// <summary>
        /// A missing widget still adds an entry, so the list keeps one item per reading and shows
        /// which one failed.
        /// </summary>
        private static void ReadGold(UIPanel panel) =>
            GoldTexts.Add(QXUIBehaviour.GetChildComponent<Text>(panel.Transform, "Gold")?.TextValue ?? "(no Gold text)");

        private static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name)];
    }
}
