/*
 * Drives the debug menu through a whole headless run by simulated input. `Boot` starts the client
 * and adds `Driver`, a component that waits for the login stage and then advances through numbered
 * phases, one step per frame: click to open, dump the scene, click to close, dump again, press F3,
 * read the inspector and quit. It leaves its findings in static lists, which the test compares
 * after `AppMain.Run` returns, using the `DumpReading` helpers to walk the JSON. A second test
 * runs in release mode without the driver and expects the menu to stay inactive.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.UI;
using global::App;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>The executable, headless, at its login stage: clicks on the debug menu's hidden detector open and close it.</summary>
[Collection("Engine")]
public sealed class DebugMenuRunTests : OfflineRun
{
    public DebugMenuRunTests()
        : base("debugmenu-")
    {
        // The driver's results are static, so they are cleared before each test; a leftover
        // `Phase` would make a new driver resume in the middle of its script.
        Driver.Reset();
    }

    [Fact]
    public void Run_Headless_ClickOpensTheMenuAndASecondClickClosesItAndF3PlacesTheSceneInspector()
    {
        var error = new StringWriter();
        // The frame limit is only a ceiling: the driver quits with code 0 when finished. If the
        // login stage never appears, the run ends at the limit and the assertion on `Done` reports
        // the phase reached.
        int code = AppMain.Run(
            ["--headless", "--frames", "100000", "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile],
            new StringWriter(), error, Boot);

        Assert.True(Driver.Done, "stopped at phase " + Driver.Phase + ": " + error + string.Join("|", EngineLog.Captured().Where(e => e.Type != LogType.Log).Select(e => e.Message)));
        Assert.Equal(0, code);
        Assert.Equal([true, false], Driver.MainDebugOpen);

        var open = Menu(Driver.Dumps[0]);
        Assert.True(open.Child("FrameRateView").GetProperty("activeSelf").GetBoolean());
        string fps = open.Child("FrameRateView").Child("txt_fps").Text();
        // A number above zero shows that the readout had time to count during the frames the
        // driver waited before dumping.
        Assert.True(int.Parse(fps, System.Globalization.CultureInfo.InvariantCulture) > 0, fps);
        Assert.Equal(["testReplayBtn", "testSettingBtn", "checkObjectBtn", "checkCacheBtn"], open.Child("TestShortcut").ChildNames());
        Assert.True(open.Child("TestShortcut").GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(open.Child("itemsContainer").GetProperty("activeSelf").GetBoolean());
        var builtinMenus = Driver.BuiltinPaths.Distinct().ToList();
        // Without this check, an empty list would make the next comparison pass trivially.
        Assert.NotEmpty(builtinMenus);
        // Built-in menus must come first and in order; `Take` lets other entries follow them.
        Assert.Equal(builtinMenus, open.Child("itemsContainer").ChildNames().Take(builtinMenus.Count));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Type is LogType.Exception || e.Message.Contains("references missing", StringComparison.Ordinal));

        Assert.Contains("[Stage]LoginStage", Driver.ProfilerRows);
        Assert.Contains("__[Stage]LoginStage", Driver.InspectorRows);
        // The inspector must leave its own panel out of the tree it shows.
        Assert.DoesNotContain("__" + ZSceneHierarchy.SceneInspectorName, Driver.InspectorRows);
        Assert.Equal(["RectTransform", "Canvas", "CanvasScaler", "QXGraphicRaycaster", "DebugCanvas"], Driver.InspectorSections);

        var closed = Menu(Driver.Dumps[1]);
        Assert.False(closed.Child("FrameRateView").GetProperty("activeSelf").GetBoolean());
        Assert.False(closed.Child("TestShortcut").GetProperty("activeSelf").GetBoolean());
        Assert.False(closed.Child("itemsContainer").GetProperty("activeSelf").GetBoolean());
        Assert.Empty(closed.Child("itemsContainer").ChildNames());
    }

    [Fact]
    public void Run_HeadlessRelease_LeavesTheMenuInactive()
    {
        string dump = Path.Combine(Dir, "scene.json");
        // The override is static, so the `finally` clears it with null even if the run throws.
        BuildInformation.OverrideModeForTests(ClientBuildMode.Release);
        try
        {
            int code = AppMain.Run(
                ["--headless", "--frames", "5", "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile, "--dump-scene", dump],
                new StringWriter(), new StringWriter(), () => ClientBoot.Start());
            Assert.Equal(0, code);
        }
        finally
        {
            BuildInformation.OverrideModeForTests(null);
        }

        // The menu object must still be among the dump's roots, since `Menu` throws when it is
        // missing; release mode only leaves it inactive.
        var menu = Menu(File.ReadAllText(dump));
        Assert.False(menu.GetProperty("activeSelf").GetBoolean());
        Assert.False(DebugCanvas.debug_open);
    }

    private static JsonElement Menu(string dump)
    {
        // The document is deliberately not disposed: the returned `JsonElement` reads from its
        // memory and would throw once the document was gone.
        var doc = JsonDocument.Parse(dump);
        return doc.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("roots").EnumerateArray())
            .Single(o => o.GetProperty("name").GetString() == "DebugCanvas");
    }

    private static void Boot()
    {
        ClientBoot.Start();
        var driver = new SceneObject("menu-driver");
        // The driver is created at boot but has its work at the login stage, so it must survive
        // the scene loads in between.
        SceneObject.KeepAcrossSceneLoads(driver);
        driver.AddComponent<Driver>();
    }

    /// <summary>At the login stage clicks the detector, lets the readout count, dumps the scene; then again.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Frames left before the current phase acts. It is set on entering phases 2, 4 and 5 and
        /// counted down once per frame.
        /// </summary>
        private int _wait;

        public static int Phase { get; private set; }

        public static bool Done { get; private set; }

        public static List<string> Dumps { get; } = [];

        public static List<bool> MainDebugOpen { get; } = [];

        public static List<string> BuiltinPaths { get; } = [];

        public static List<string> InspectorRows { get; } = [];

        public static List<string> ProfilerRows { get; } = [];

        public static List<string> InspectorSections { get; } = [];

        public static void Reset()
        {
            Phase = 0;
            Done = false;
            Dumps.Clear();
            MainDebugOpen.Clear();
            BuiltinPaths.Clear();
            InspectorRows.Clear();
            ProfilerRows.Clear();
            InspectorSections.Clear();
        }

        protected override void OnFrame()
        {
            // Until the login stage is current, nothing advances, neither the phase nor the
            // countdown.
            if (SystemManager.getInstance()?.GetStage() is not ScriptBaseStage { stageName: "LoginStage" })
            {
                return;
            }

            var input = EngineLoop.Current!.Input;
            var main = ScriptRuntimeWrapper.instance.GetMainType();
            var menu = SceneObject.FindObjectsOfType<DebugCanvas>().FirstOrDefault();
            switch (Phase)
            {
                case 0:
                    // Reaching the stage is not enough: the login panel and the menu must both
                    // exist before the first click. The panel is read by reflection from the type
                    // the script runtime supplies, and a null at any step means trying again next
                    // frame.
                    if (main?.GetProperty("LoginPanel", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is SceneObject login && login.Exists() && menu is not null)
                    {
                        foreach (var item in menu.builtinItems!.GetComponentsInChildren<ZORuvav.Extensions.GameDebug.BuiltinItem>(true))
                        {
                            // Keeps the first part of the path, so `a/b` and `a/c` both give `a`;
                            // the test removes the repeats.
                            BuiltinPaths.Add(item.path.Split('/')[0]);
                        }

                        Press(input, menu);
                    }

                    break;
                case 1 or 3:
                    // The release comes a frame after the press, so the engine sees the button
                    // held before it goes up. Phase 1 leads to 2 and phase 3 to 4, each with a
                    // fresh wait of 20 frames.
                    input.ReleaseButton(0);
                    Phase++;
                    _wait = 20;
                    break;
                // The countdown sits in the first operand of the first condition, so it runs once
                // per frame in both phases; swapping the operands would stop it in phase 4. From
                // 20, the menu unfolds on the 10th frame, the tree item switches on at the 15th,
                // and the dump follows at the 20th.
                case 2 or 4:
                    // While open: unfold the built-in items' menu, then let its scene-tree item open the profiler panel.
                    if (--_wait == 10 && Phase == 2)
                    {
                        menu!.itemsContainer!.Find("渲染")!.GetComponent<Toggle>()!.IsOn = true;
                    }
                    else if (_wait == 5 && Phase == 2)
                    {
                        menu!.addonItems.OfType<ZORuvav.Extensions.GameDebug.ProfilerTreeItem>().Single().tog_tree!.IsOn = true;
                    }

                    if (_wait != 0)
                    {
                        break;
                    }

                    Dumps.Add(HeadlessHost.DumpScene());
                    // A null target reads a static field; it is recorded beside the dump so that
                    // the flag and the scene describe the same frame.
                    MainDebugOpen.Add((bool)main!.GetField("debug_open")!.GetValue(null)!);
                    if (Phase == 2)
                    {
                        Press(input, menu!);
                    }
                    else
                    {
                        // The sample module's debug key places the packaged scene inspector.
                        input.PressKey(KeyCode.F3);
                        Phase++;
                        _wait = 3;
                    }

                    break;
                // The guard is evaluated only in phase 5, so it counts 3, 2, 1 and enters the body
                // on the third frame, giving the key press time to take effect.
                case 5 when --_wait == 0:
                    input.ReleaseKey(KeyCode.F3);
                    ProfilerRows.AddRange(ZORuvav.Extensions.GameDebug.ProfilerTreeItem.tree!.tree!.rootList.Select(r => r.txt_name!.TextValue));
                    // If the panel is missing, the inspector lists stay empty and the test's
                    // assertions fail, but the driver still finishes and quits instead of running
                    // to the frame limit.
                    if (SceneObject.Find(ZSceneHierarchy.SceneInspectorName) is { } panel)
                    {
                        var hierarchy = panel.GetComponent<ZSceneHierarchy>()!;
                        InspectorRows.AddRange(hierarchy.rootNodes.Select(r => r.SceneObject.Name));
                        var window = ZSceneHierarchy.CreateGoDetail(menu!.SceneObject)!;
                        InspectorSections.AddRange(window.mainContent!.SceneObject.GetComponentsInChildren<ZComponentDrawer>().Select(d => d.componentName!.TextValue));
                    }

                    Phase++;
                    Done = true;
                    Application.Quit(0);
                    break;
            }
        }

        /// <summary>
        /// Corners 0 and 2 are opposite, so their average is the centre: (100, 200) and (140, 260)
        /// give (120, 230). World coordinates serve directly as the mouse position. Advancing
        /// `Phase` here makes the next frame release the button.
        /// </summary>
        private static void Press(InputState input, DebugCanvas menu)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)menu.click_switch!.Transform).GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            input.MousePosition = new Vector2(centre.X, centre.Y);
            input.PressButton(0);
            Phase++;
        }
    }
}

/// <summary>Reading a scene dump.</summary>
internal static class DumpReading
{
    /// <summary>
    /// Looks at direct children only and throws unless exactly one has the name, so a missing or
    /// duplicated object fails the test at this point.
    /// </summary>
    public static JsonElement Child(this JsonElement o, string name) =>
        o.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);

    /// <summary>
    /// Keeps the dump's order, which callers compare as a sequence.
    /// </summary>
    public static List<string?> ChildNames(this JsonElement o) =>
        [.. o.GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString())];

    /// <summary>
    /// Matches the full type name on the object itself and throws if it has no such component or
    /// several.
    /// </summary>
    public static string Text(this JsonElement o) =>
        o.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Engine.UI.Text")
            .GetProperty("fields").GetProperty("TextValue").GetString()!;
}
