using System.Reflection;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using global::App;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>
/// The executable's start-up road, headless, against the dev server in-process over a copy of the
/// development content: the signed patch is downloaded, checked and entered, then taken from the store.
/// </summary>
[Collection("Engine")]
public sealed class LauncherRunTests : IAsyncLifetime
{
    private const string PatchFile = "hotfix/1.0.1/zmhotfix.dll";

    private readonly string _dir = Directory.CreateTempSubdirectory("launcher-").FullName;
    private readonly string _previousData = Application.PersistentDataPath;
    private readonly bool _previousEcho = EngineLog.WriteToStandardOutput;
    private DevServerHost _server = null!;

    private StringWriter Errors { get; } = new();

    private string Data => Path.Combine(_dir, "data");

    private string Endpoints => Path.Combine(_dir, "endpoints.json");

    public async Task InitializeAsync()
    {
        string root = Path.Combine(_dir, "www");
        CopyTree(RepoPaths.DefaultRoot(), root);
        _server = await DevServerHost.StartAsync(root, port: 0);
        string server = _server.BaseUrl.TrimEnd('/');

        // The packaged content names the fixed development port; this copy names the test's server.
        string baseConfig = Path.Combine(root, "BaseConfig1000000.json");
        var config = JsonNode.Parse(await File.ReadAllTextAsync(baseConfig))!.AsObject();
        config["CdnUrl"] = server + "/";
        config["ApiProxy"] = server + "/api/";
        await File.WriteAllTextAsync(baseConfig, config.ToJsonString());
        string set = "{\"apiRoot\":\"" + server + "/\",\"configRoot\":\"" + server + "/\",\"cdnRoot\":\"" + server + "\",\"reportServer\":\"" + server + "\"}";
        await File.WriteAllTextAsync(Endpoints, "{\"production\":" + set + ",\"test\":" + set + "}");
        Pacer.Reset();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Application.ResetForTests();
        Application.PersistentDataPath = _previousData;
        EngineLog.WriteToStandardOutput = _previousEcho;
        EndpointSettings.OverridePath = null;
        EndpointSettings.Reload();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact(Timeout = 120000)]
    public async Task Run_PatchOffered_DownloadedModuleEnteredThenTakenFromTheStore()
    {
        await Task.Yield();
        int first = RunOnce();
        var firstPaths = _server.Records.Snapshot().Select(r => r.Path).ToList();
        var firstCalls = Pacer.Calls;
        string stored = Path.Combine(Data, "Morvane", "remote", "hotfix", PatchFile);
        string storedPath = Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH);
        _server.Records.Clear();

        int second = RunOnce();
        var secondPaths = _server.Records.Snapshot().Select(r => r.Path).ToList();

        Assert.True(first == AppMain.ExitOk, Errors.ToString());
        Assert.Equal(["/BaseConfig1000000.json", "/patch/android/PatchList.json", "/" + PatchFile], firstPaths.Where(p => !p.StartsWith("/api", StringComparison.Ordinal) && p != GameLanch.ReportPath));
        Assert.True(File.Exists(stored));
        Assert.Equal(Path.GetFullPath(stored), Path.GetFullPath(storedPath));
        // A stage shown once the module is loaded may reach "Main" before the hand-over, and a login panel
        // loaded before it is handed over right after it; neither belongs to the hand-over's order.
        Assert.Equal(["SetMainBehaviour(GameLanch)", "Init(1.0.1)", "AddComponent(GameLanch)", "Update"], firstCalls.Where(c => !c.StartsWith("SetMainTransform(", StringComparison.Ordinal) && !c.StartsWith("SetStageName(", StringComparison.Ordinal) && !c.StartsWith("callobj(", StringComparison.Ordinal)).Take(4));
        Assert.Equal(AppMain.ExitOk, second);
        Assert.DoesNotContain("/" + PatchFile, secondPaths);
        Assert.Contains("Init(1.0.1)", Pacer.Calls);
        Assert.Equal("1.0.1", Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
        Assert.Equal("Dev", Prefs.GetString(ScriptRuntimeWrapper.BUILD_NAME_KEY));
        Assert.Equal(1, Prefs.GetInt(SplashBehaviour.ENTER_SPLASH_KEY));
    }

    [Fact(Timeout = 120000)]
    public async Task Run_SampleModuleInit_PostsOneReportEventWithItsMembersInOrder()
    {
        await Task.Yield();
        int exit = RunOnce(() => _server.Records.ForPath(GameLanch.ReportPath).Count > 0);

        Assert.True(exit == AppMain.ExitOk, Errors.ToString());
        RecordedRequest report = Assert.Single(_server.Records.ForPath(GameLanch.ReportPath));
        Assert.Equal("application/json;charset=utf-8", report.Header("Content-Type"));
        var members = JsonNode.Parse(report.BodyText)!.AsObject();
        Assert.Equal(["type", "properties", "event", "time"], members.Select(m => m.Key));
        Assert.Equal("track", (string?)members["type"]);
        Assert.Equal("module_init", (string?)members["event"]);
        Assert.Equal("1.0.1", (string?)members["properties"]!["version"]);
        Assert.True((long)members["time"]! > 0);
    }

    private int RunOnce(Func<bool>? quitWhen = null)
    {
        Pacer.Reset();
        Pacer.QuitWhen = quitWhen;
        GameLanch.ResetForTests();

        // In process the entry assembly is the test host's; the executable's own version is 1.0.0.
        Application.Version = "1.0.0";
        return AppMain.Run(["--headless", "--data-dir", Data, "--endpoints", Endpoints], new StringWriter(), Errors, static () =>
        {
            // A process holds one launcher and one bridge; runs in one test process clear the last run's.
            EngineObject.DestroyImmediate(ScriptRuntimeWrapper.instance.SceneObject);
            EngineObject.DestroyImmediate(GameLanch.instance.SceneObject);
            GameLanch.ResetForTests();
            ClientBoot.Start();
            // The first stage's scene load replaces the boot scene; the pacer must outlive it.
            var pacer = new SceneObject("pacer");
            SceneObject.KeepAcrossSceneLoads(pacer);
            pacer.AddComponent<Pacer>();
        });
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Lets real time pass between frames (answers come from the network) and quits a few frames after the hand-over.</summary>
    private sealed class Pacer : Component
    {
        private static readonly DateTime s_never = DateTime.MaxValue;
        private DateTime _deadline = s_never;
        private int _afterHandOver = -1;

        public static IReadOnlyList<string> Calls { get; private set; } = [];

        /// <summary>When set, the run ends once this holds after the hand-over (instead of 5 frames after it).</summary>
        public static Func<bool>? QuitWhen { get; set; }

        public static void Reset()
        {
            Calls = [];
            QuitWhen = null;
        }

        protected override void OnFrame()
        {
            if (_deadline == s_never)
            {
                _deadline = DateTime.UtcNow.AddSeconds(30);
            }

            Thread.Sleep(2);
            if (GameLanch.Instance is { isLoadRemoteDll: true } && (QuitWhen is { } quitWhen ? quitWhen() : ++_afterHandOver == 5))
            {
                var main = ScriptRuntimeWrapper.instance.main;
                Calls = main is null ? [] : (IReadOnlyList<string>)main.GetProperty("Calls", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
                Application.Quit();
            }
            else if (DateTime.UtcNow > _deadline)
            {
                Application.Quit(3);
            }
        }
    }
}
