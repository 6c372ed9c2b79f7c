/*
 * Runs the executable's entry point, `AppMain.Run`, inside the test process and checks its exit
 * code, error text, scene dump, log and saved files. Where a test needs to act within the run, it
 * passes `BootWith<T>` as the boot callback, which starts the client and adds a small component;
 * that component records what it saw in the static `Probe`, which the test reads after `Run`
 * returns. One test drives `HeadlessHost` directly instead. Engine settings are static, so the
 * constructor clears `Probe`, `Dispose` puts settings back, and the shared "Engine" collection
 * keeps these tests from running beside others in it.
 */
using System.Text.Json;
using DeviceSim;
using Engine;
using Engine.Hosting;
using Engine.Java;
using global::App;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>The executable's runs in process, headless, with test components added to the boot scene.</summary>
[Collection("Engine")]
public sealed class AppRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("appint-").FullName;
    /// <summary>
    /// Captured by field initialisers, which run before the constructor body and the test, so these
    /// hold the values from before any run changed them.
    /// </summary>
    private readonly string _previousData = Application.PersistentDataPath;
    private readonly bool _previousEcho = EngineLog.WriteToStandardOutput;

    /// <summary>
    /// xUnit builds a new instance for each test case, but `Probe` is static and would otherwise
    /// carry counts and events from the previous case.
    /// </summary>
    public AppRunTests() => Probe.Reset();

    /// <summary>
    /// Runs after each test case, passed or failed. The temporary folder goes last, once the static
    /// data path has been put back to its earlier value.
    /// </summary>
    public void Dispose()
    {
        Application.ResetForTests();
        Application.PersistentDataPath = _previousData;
        EngineLog.WriteToStandardOutput = _previousEcho;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Run_HeadlessDumpScene_WritesTheBootSceneAtLastFrame()
    {
        string dump = Path.Combine(_dir, "out", "scene.json");
        var error = new StringWriter();

        // Neither `out` nor `data` exists under the temporary folder yet, so the run has to create
        // the dump's parent folder itself for the read below to succeed.
        int code = AppMain.Run(["--headless", "--frames", "10", "--dump-scene", dump, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), error);

        Assert.Equal(AppMain.ExitOk, code);
        Assert.DoesNotContain(ClientBoot.ScenePath, error.ToString(), StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The dump's frame number equals the `--frames` limit, which shows that the scene was
        // written at the end of the run and not at start-up.
        Assert.Equal(10, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("Boot", doc.RootElement.GetProperty("activeScene").GetString());
        // Root objects of all loaded scenes are pooled, so the checks below do not depend on which
        // scene holds an object.
        var roots = doc.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("roots").EnumerateArray())
            .Select(o => o.GetProperty("name").GetString())
            .ToList();
        Assert.Contains("ClientApplication", roots);
        Assert.Contains("Splash", roots);
        Assert.Contains("GameLanch", roots);
    }

    [Fact]
    public void Run_Headless_ClientStartUpCompletesFromThePackagedData()
    {
        string dump = Path.Combine(_dir, "scene.json");

        int code = AppMain.Run(["--headless", "--frames", "30", "--dump-scene", dump, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), new StringWriter());

        Assert.Equal(AppMain.ExitOk, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // `Single` makes this a check too: it throws unless exactly one root object carries the
        // component. Children are not searched, so moving the system below another object would
        // fail here.
        JsonElement systemObject = doc.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("roots").EnumerateArray())
            .Single(o => o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == "ZORuvav.ClientGameSystem"));
        JsonElement system = systemObject.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "ZORuvav.ClientGameSystem");
        // The failure message joins the last 30 captured log entries, since a start-up that stalls
        // shows its cause there and not in the exit code.
        Assert.True(system.GetProperty("fields").GetProperty("initialized").GetBoolean(), string.Join("\n", EngineLog.Captured().TakeLast(30).Select(e => e.Message)));
        Assert.Contains(systemObject.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "ZORuvav.DownloadService");
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith(": initDownloadService", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_PlatformAndroid_JavaCallFromMainThreadSucceeds()
    {
        int code = AppMain.Run(["--headless", "--frames", "3", "--platform", "android"], new StringWriter(), new StringWriter(), BootWith<JavaProbe>);

        Assert.Equal(AppMain.ExitOk, code);
        Assert.Equal(RuntimePlatform.Android, Probe.Platform);
        // Zero is the value `Probe.Reset` leaves, so a positive number proves that the Java call
        // ran and returned an answer.
        Assert.True(Probe.PssKb > 0, "GetTotalPssMemory answered " + Probe.PssKb);
        Assert.True(Probe.ProxyLibraryAnswered);
        Assert.Null(Probe.Failure);
    }

    [Fact]
    public void Run_PlatformAndroidLogConsole_AdWrapperInBootSceneStartsTheSimulatedSdk()
    {
        string dump = Path.Combine(_dir, "scene.json");
        var console = new StringWriter();
        var previous = Console.Out;
        // `--log-console` output is looked for on the process's standard output, not in the writer
        // handed to `Run`, so `Console.Out` is swapped. The swap affects the whole process, hence
        // the `finally` that restores it even when the run throws.
        Console.SetOut(console);
        int code;
        try
        {
            code = AppMain.Run(["--headless", "--frames", "5", "--platform", "android", "--log-console", "--dump-scene", dump, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), new StringWriter());
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal(AppMain.ExitOk, code);
        string output = console.ToString();
        Assert.Contains("[IronSourceSDK] Received SdkInitializationCompletedEvent with Config: ", output, StringComparison.Ordinal);
        Assert.Contains("[IronSourceSDK] Received RewardedVideoOnLoadedEvent", output, StringComparison.Ordinal);
        // The log prints the SDK's configuration, and this holds it to the rule that the app key
        // stays out of the output.
        Assert.DoesNotContain(IronSourceAdConfig.AppKey, output, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Only the scene named Boot is searched, so a wrapper object that ended up in another
        // scene would not satisfy the test.
        var boot = doc.RootElement.GetProperty("scenes").EnumerateArray().Single(s => s.GetProperty("name").GetString() == "Boot");
        var wrapper = boot.GetProperty("roots").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "IronSourceSDK");
        Assert.Contains(wrapper.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "IronSourceSDK");
    }

    [Fact]
    public void Run_NoPlatform_JavaCallFailsAsWithoutJava()
    {
        // Without `--platform` the application reports the host's platform, and the same
        // `JavaProbe` that succeeds under Android must end with a recorded `JavaException`
        // message.
        AppMain.Run(["--headless", "--frames", "2"], new StringWriter(), new StringWriter(), BootWith<JavaProbe>);

        Assert.Equal(Application.HostPlatform, Probe.Platform);
        Assert.NotNull(Probe.Failure);
    }

    [Fact]
    public void Run_QuitWithCode_EndsRunWithCodeAfterQuitHooksAndSavedPrefs()
    {
        string data = Path.Combine(_dir, "data");

        // The limit of 1000 frames lies far beyond the quit at frame 5, so it cannot be what ended
        // the run. `Probe.Frames` staying at 5 shows that no further frame hook ran, and the key
        // written in the quit hook being on disk shows that preferences are saved after the hooks.
        int code = AppMain.Run(["--headless", "--frames", "1000", "--data-dir", data], new StringWriter(), new StringWriter(), BootWith<Quitter>);

        Assert.Equal(3, code);
        Assert.Equal(5, Probe.Frames);
        Assert.Equal(1, Probe.QuitHooks);
        Assert.Contains("quit-seen", File.ReadAllText(Path.Combine(data, Prefs.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_HookThrowsWithoutLogConsole_ErrorReachesErrorStream()
    {
        var error = new StringWriter();

        int code = AppMain.Run(["--headless", "--frames", "2"], new StringWriter(), error, BootWith<Thrower>);

        // An exception in a component's hook is logged and does not end the run: the exit code
        // stays OK, and the error stream gets the entry although `--log-console` is absent.
        Assert.Equal(AppMain.ExitOk, code);
        Assert.Contains("[Exception] System.InvalidOperationException: boom", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_DeviceProfile_ScreenAndDeviceFollowIt()
    {
        // The values are read after `Run` has returned, so the profile stays applied beyond the
        // run. The `finally` applies the machine's own profile again to keep later tests from
        // seeing a 2400 by 1080 screen.
        try
        {
            int code = AppMain.Run(["--headless", "--frames", "1", "--device", "pixel7"], new StringWriter(), new StringWriter());

            Assert.Equal(AppMain.ExitOk, code);
            Assert.Equal((2400, 1080), (Screen.Width, Screen.Height));
            Assert.Equal("Google Pixel 7", DeviceInfo.DeviceModel);
        }
        finally
        {
            DeviceProfile.Machine.Apply();
        }
    }

    /// <summary>
    /// `pixel7` on its own is accepted by the device test, so `../pixel7` is refused for its path
    /// part alone. The error text must repeat the rejected value.
    /// </summary>
    [Theory]
    [InlineData("--device", "no-such-phone", AppMain.ExitUsage)]
    [InlineData("--device", "../pixel7", AppMain.ExitUsage)]
    [InlineData("--platform", "symbian", AppMain.ExitUsage)]
    public void Run_BadSetting_ExitsWithReason(string option, string value, int expected)
    {
        var error = new StringWriter();

        int code = AppMain.Run(["--headless", "--frames", "1", option, value], new StringWriter(), error);

        Assert.Equal(expected, code);
        Assert.Contains(value, error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row names a fixture, the words the error must start with and a fragment it must
    /// contain. An empty fragment matches any text, so those rows check just the subject, the usage
    /// text and the exit code.
    /// </summary>
    [Theory]
    [InlineData("data-dir-is-a-file", "data folder ", "it is a file")]
    [InlineData("data-dir-under-a-file", "data folder ", "")]
    [InlineData("endpoints-missing", "endpoints file ", "")]
    [InlineData("endpoints-garbage", "endpoints file ", "no JSON")]
    [InlineData("endpoints-2MiB", "endpoints file ", "larger than")]
    [InlineData("endpoints-one-set", "endpoints file ", "no \"test\" object")]
    [InlineData("device-zero-wide", "device profile ", "1..16384")]
    public void Run_UnusableFolderOrFile_ExitsTwoWithTheReasonAndUsage(string fixture, string subject, string reason)
    {
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        string endpoints = Path.Combine(_dir, "endpoints.json");
        // `--device` takes a profile's name, not a path, so the broken profile has to sit in the
        // application's own `Devices` folder. Eight random hex digits keep it from colliding with
        // a real profile or another run.
        string profile = Path.Combine(Application.DataPath, "Devices", "zero-wide-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        // Only the chosen arm is evaluated, so only its file is written. The 2 MiB case is
        // 2,097,152 spaces followed by `{}`, which is valid JSON, so size alone can cause the
        // expected message; the one-set case has a complete `production` object and lacks `test`.
        string[] extra = fixture switch
        {
            "data-dir-is-a-file" => ["--data-dir", file],
            "data-dir-under-a-file" => ["--data-dir", Path.Combine(file, "data")],
            "endpoints-missing" => ["--endpoints", Path.Combine(_dir, "missing.json")],
            "endpoints-garbage" => Write(endpoints, "{ production: nope"),
            "endpoints-2MiB" => Write(endpoints, new string(' ', 2 * 1024 * 1024) + "{}"),
            "endpoints-one-set" => Write(endpoints, "{\"production\":{\"apiRoot\":\"http://127.0.0.1:9/\",\"configRoot\":\"http://127.0.0.1:9/\",\"cdnRoot\":\"http://127.0.0.1:9\",\"reportServer\":\"http://127.0.0.1:9\"}}"),
            "device-zero-wide" => ["--device", Path.GetFileNameWithoutExtension(WriteFile(profile, "{ \"screenWidth\": 0, \"screenHeight\": 750 }"))],
            _ => throw new ArgumentOutOfRangeException(nameof(fixture)),
        };
        var error = new StringWriter();
        try
        {
            int code = AppMain.Run(["--headless", "--frames", "5", .. extra], new StringWriter(), error);

            Assert.Equal(AppMain.ExitUsage, code);
            string text = error.ToString();
            Assert.StartsWith(subject, text, StringComparison.Ordinal);
            Assert.Contains(reason, text, StringComparison.Ordinal);
            Assert.Contains("Usage:", text, StringComparison.Ordinal);
        }
        finally
        {
            // `File.Delete` does nothing when the file is absent, so the fixtures that never wrote
            // a profile can share this clean-up.
            File.Delete(profile);
            DeviceProfile.Machine.Apply();
        }

        // Writes the file first and then returns the arguments that point to it, so a switch arm
        // can prepare its fixture and name it in one expression.
        static string[] Write(string path, string content) => ["--endpoints", WriteFile(path, content)];

        static string WriteFile(string path, string content)
        {
            File.WriteAllText(path, content);
            return path;
        }
    }

    [Fact]
    public void HeadlessHost_FocusAndPauseInjected_DeliveredOncePerChange()
    {
        var focusEvents = new List<bool>();
        using var host = new HeadlessHost();
        new SceneObject("probe").AddComponent<WindowProbe>();
        Application.FocusChanged += focusEvents.Add;

        // The second identical call must add no event: two `NotifyFocus(false)` calls give one
        // "focus False". State is sampled after a step, while focus is still lost and pause is
        // still on.
        host.NotifyFocus(false);
        host.NotifyFocus(false);
        host.NotifyPause(true);
        host.Step();
        bool focusedDuring = Application.IsFocused;
        bool pausedDuring = Application.IsPaused;
        host.NotifyPause(false);
        host.NotifyFocus(true);
        host.Step();

        // Component hooks and the static `FocusChanged` event are checked separately, since they
        // are two routes for the same change. The first list also fixes the order between focus
        // and pause.
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], Probe.Events);
        Assert.Equal([false, true], focusEvents);
        Assert.False(focusedDuring);
        Assert.True(pausedDuring);
        Assert.True(Application.IsFocused);
        Assert.False(Application.IsPaused);
    }

    /// <summary>
    /// Passed to `Run` as its boot callback. It must call `ClientBoot.Start` itself, because the
    /// callback stands in for the default boot, and it then adds the test component on a root
    /// object of its own.
    /// </summary>
    private static void BootWith<T>()
        where T : Component, new()
    {
        ClientBoot.Start();
        new SceneObject("probe").AddComponent<T>();
    }

    /// <summary>
    /// Static because the engine creates the components during the run and the test holds no
    /// reference to them; these properties are the one channel back.
    /// </summary>
    private static class Probe
    {
        public static RuntimePlatform Platform { get; set; }

        public static long PssKb { get; set; }

        public static bool ProxyLibraryAnswered { get; set; }

        public static string? Failure { get; set; }

        public static int Frames { get; set; }

        public static int QuitHooks { get; set; }

        public static List<string> Events { get; } = [];

        /// <summary>
        /// `Events` has no setter, so the list is emptied in place.
        /// </summary>
        public static void Reset()
        {
            PssKb = 0;
            ProxyLibraryAnswered = false;
            Failure = null;
            Frames = 0;
            QuitHooks = 0;
            Events.Clear();
        }
    }

    private sealed class JavaProbe : Component
    {
        protected override void OnFirstFrame()
        {
            // Recorded ahead of the Java calls, so the platform is known even when they throw,
            // which the test without a platform relies on.
            Probe.Platform = Application.Platform;
            try
            {
                using var util = new JavaClass(ZORuvavUtilClass.ClassName);
                Probe.PssKb = util.CallStatic<int>("GetTotalPssMemory");
                using var tool = new JavaClass("com.plenta.proxysdkandroidlibrary.core.NativeTool");
                Probe.ProxyLibraryAnswered = tool.CallStatic<JavaObject>("getInstance") is not null;
            }
            catch (JavaException e)
            {
                // Catching just `JavaException` turns the expected failure into data for the test;
                // another exception type would leave `Failure` null.
                Probe.Failure = e.Message;
            }
        }
    }

    private sealed class Quitter : Component
    {
        protected override void OnFrame()
        {
            // Counts first and compares second, so the quit is requested during the fifth frame
            // and the count reads 5.
            if (++Probe.Frames == 5)
            {
                Application.Quit(3);
            }
        }

        protected override void OnApplicationQuit()
        {
            Probe.QuitHooks++;
            // Written only here, so finding the key in the file proves that saving came after this
            // hook.
            Prefs.SetString("quit-seen", "yes");
        }
    }

    private sealed class Thrower : Component
    {
        protected override void OnFirstFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class WindowProbe : Component
    {
        /// <summary>
        /// A bool joined to a string prints as `True` or `False`, which is why the expected events
        /// are capitalised that way.
        /// </summary>
        protected override void OnApplicationFocus(bool hasFocus) => Probe.Events.Add("focus " + hasFocus);

        protected override void OnApplicationPause(bool paused) => Probe.Events.Add("pause " + paused);
    }
}
