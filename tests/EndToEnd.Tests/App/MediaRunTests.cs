/*
 * Boots the client headless up to the login stage and checks what the start-up left behind: log
 * messages, graphics settings and the playing music. Each test goes through Run, whose Boot
 * callback adds a Watcher component that outlives scene loads. The Watcher polls every frame,
 * copies the graphics state into static properties and quits the application; the test then reads
 * those statics, the captured log and sometimes the scene dump. Since that state is process-wide,
 * the constructor resets the Watcher and disposal restores the engine settings.
 */
using System.Reflection;
using System.Text.Json;
using Engine;
using global::App;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>The executable, headless, into the login stage: the device rating and graphics level at the hand-over, the music, the shader service.</summary>
[Collection("Engine")]
public sealed class MediaRunTests : OfflineRun, IDisposable
{
    /// <summary>
    /// Read when the test object is built, before any run changes it, so that disposal can put the
    /// earlier value back.
    /// </summary>
    private readonly int _lod = Shader.GlobalMaximumLod;
    private readonly int _frameRate = Application.TargetFrameRate;

    public MediaRunTests()
        : base("media-") => Watcher.Reset();

    /// <summary>
    /// The base Dispose is not virtual, so the class lists IDisposable again to make a call through
    /// the interface land here. The plain Dispose() call at the end binds to the inherited public
    /// method, not to this explicit one, so it does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        DeviceProfile.Machine.Apply();
        Shader.GlobalMaximumLod = _lod;
        Application.TargetFrameRate = _frameRate;
        ResourceVariante.SetVarianteName(string.Empty);
        Dispose();
    }

    [Fact]
    public void Run_LowEndAndroid_RatedMiddleButTheStoredLevelIsAppliedAndTheMusicPlays()
    {
        string dump = Path.Combine(Dir, "scene.json");

        int code = Run(["--platform", "android", "--device", "low-end-android", "--dump-scene", dump]);

        Assert.True(Watcher.Done, string.Join(" | ", EngineLog.Captured().TakeLast(20).Select(e => e.Message)));
        Assert.Equal(0, code);
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("ScriptDevicesInfoProvider.LoadStaticData devicesLst:87", StringComparison.Ordinal));
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith(" CheckPerformancePower  Result:EDP_Middle", StringComparison.Ordinal));
        // The stored level of -1 is a real entry: the Watcher reads the key with a default of -99,
        // so a missing key would show as -99. The "_high" variant stands beside a rating of
        // EDP_Middle, which shows that the rating did not choose it.
        Assert.Equal((60, 800, "_high", -1), Watcher.AtLogin);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var sources = Components(doc.RootElement, "Engine.AudioSource").ToList();
        Assert.Contains(sources.Select(s => s.GetProperty("fields")), f => f.GetProperty("Clip").GetString() == "login_bgm" && f.GetProperty("IsPlaying").GetBoolean() && f.GetProperty("Loop").GetBoolean());
    }

    [Fact]
    public void Run_ReleaseBuild_NoRatingButTheMusicPlaysEvenWhenTheHandOverComesEarly()
    {
        string dump = Path.Combine(Dir, "scene.json");
        BuildInformation.OverrideModeForTests(ClientBuildMode.Release);
        int code;
        // The build mode override is static, so it is cleared even when the run throws; otherwise
        // later tests would run as Release.
        try
        {
            code = Run(["--dump-scene", dump]);
        }
        finally
        {
            BuildInformation.OverrideModeForTests(null);
        }

        Assert.True(Watcher.Done);
        Assert.Equal(0, code);
        Assert.Equal(60, Watcher.AtLogin.FrameRate);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(Components(doc.RootElement, "Engine.AudioSource").Select(s => s.GetProperty("fields")), f => f.GetProperty("Clip").GetString() == "login_bgm" && f.GetProperty("IsPlaying").GetBoolean());
    }

    [Fact]
    public void Run_WithoutTheShaderBundle_TheShaderServiceStillRegistersAndTheLoginStageShows()
    {
        // The bundle is deleted from a copy inside the test's folder, so the data that other tests
        // load stays whole.
        var data = Path.Combine(Dir, "Data");
        Copy(Application.DataPath, data);
        foreach (var bundle in Directory.GetFiles(data, "shaders.assetpk", SearchOption.AllDirectories))
        {
            File.Delete(bundle);
        }

        Application.DataPath = data;

        int code = Run([]);

        Assert.True(Watcher.Done, string.Join(" | ", EngineLog.Captured().TakeLast(20).Select(e => e.Message)));
        Assert.Equal(0, code);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("QXMobileBlur of shaders.assetpk", StringComparison.Ordinal));
    }

    private int Run(string[] extra)
    {
        // Loads finish on worker threads while the headless frames run unthrottled: the watcher ends the run.
        return AppMain.Run(
            ["--headless", "--frames", "2000000", "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile, .. extra],
            new StringWriter(), new StringWriter(), Boot);
    }

    /// <summary>
    /// The result is lazy and reads from the JsonDocument, so callers must enumerate it before the
    /// document is disposed. Walk gives an object's own matches first, then those of its children,
    /// to any depth.
    /// </summary>
    private static IEnumerable<JsonElement> Components(JsonElement root, string type)
    {
        IEnumerable<JsonElement> Walk(JsonElement o) =>
            o.GetProperty("components").EnumerateArray().Where(c => c.GetProperty("type").GetString() == type)
                .Concat(o.GetProperty("children").EnumerateArray().SelectMany(Walk));
        return root.GetProperty("scenes").EnumerateArray().SelectMany(s => s.GetProperty("roots").EnumerateArray()).SelectMany(Walk);
    }

    private static void Copy(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        // GetDirectories lists only the folders below the source, so the target root is made here
        // in case there were none; File.Copy does not create folders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static void Boot()
    {
        ClientBoot.Start();
        var watcher = new SceneObject("media-watcher");
        SceneObject.KeepAcrossSceneLoads(watcher);
        watcher.AddComponent<Watcher>();
    }

    /// <summary>Ends the run once the login stage shows with the script layer entered, noting the graphics state then.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Tells a run that the Watcher ended from one that merely used up its frames.
        /// </summary>
        public static bool Done { get; private set; }

        public static (int FrameRate, int Lod, string Variant, int StoredRawResolution) AtLogin { get; private set; }

        private static int s_framesEntered;

        public static void Reset()
        {
            Done = false;
            AtLogin = default;
            s_framesEntered = 0;
        }

        protected override void OnFrame()
        {
            if (Done || SystemManager.getInstance()?.GetStage() is not ScriptBaseStage { stageName: "LoginStage", ScreenPanel.Loaded: true })
            {
                return;
            }

            // The main type comes from a module loaded at run time, so its static properties are
            // reached by reflection; the null-conditional chain gives null while the type or
            // property is absent.
            var main = ScriptRuntimeWrapper.instance.GetMainType();
            var login = main?.GetProperty("LoginPanel", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as SceneObject;
            var audio = main?.GetProperty("Audio", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as Component;
            // Once the script layer is in, the music has a few hundred frames to start before the run ends anyway.
            if (!login.Exists() || (++s_framesEntered < 600 && (audio is null || audio.SceneObject.GetComponent<AudioSource>() is not { IsPlaying: true })))
            {
                return;
            }

            AtLogin = (Application.TargetFrameRate, Shader.GlobalMaximumLod, ResourceVariante.VariantName, Prefs.GetInt("GraphicsSetting.RawResolution", -99));
            Done = true;
            Application.Quit(0);
        }
    }
}
