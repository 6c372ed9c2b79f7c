/*
 * Builds a complete start-up environment in one process for tests that start the launcher. The
 * constructor redirects global settings into the test's own folder, writes packaged data, starts
 * the dev server and then writes the endpoint and base configuration files, which need the
 * server's address. A test puts files on the server with WriteServerFile, calls StartRun and then
 * reads the launcher, the server's records or the calls the loaded module noted. StartRun tears
 * down the previous run first, so several starts can follow each other against one store. Dispose
 * ends the run before the host and the server go, then puts the global state back.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Client.Tests.Diagnostics;
using DevServer;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>
/// The launcher's world for one test: packaged data (default configuration, packaged module, metadata,
/// a trusted test key), an empty store, the dev server in-process over its own root, and a headless loop.
/// Each <see cref="StartRun"/> is one start of the application; the store survives between runs.
/// </summary>
public abstract class LauncherFixture : DiagnosticFixture, IDisposable
{
    protected const string KeyId = "test-1";
    protected const string PatchVersion = "1.0.1";
    /// <summary>
    /// Has no leading slash, unlike the two paths below, because PatchList uses it as its default
    /// downloadUrl. WriteServerFile accepts both forms.
    /// </summary>
    protected const string PatchPath = "hotfix/1.0.1/zmhotfix.dll";
    protected const string BaseConfigPath = "/BaseConfig1000000.json";
    /// <summary>
    /// Names the same file as the default AndroidVersion value in BaseConfig, there without the
    /// leading slash.
    /// </summary>
    protected const string PatchListPath = "/patch/android/PatchList.json";

    /// <summary>
    /// Field initializers run before the base constructor and the body below, so these three hold
    /// the values from before this fixture changed them.
    /// </summary>
    private readonly ZORuvavConfig _savedConfig = ZORuvavConfig.Instance;
    private readonly string _savedData = Application.DataPath;
    private readonly IWebTransport _savedTransport = WebRequest.Transport;

    protected LauncherFixture()
    {
        Application.DataPath = Path.Combine(Root, "Data");
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Application.Version = "1.0.0";
        ZORuvavConfig.Instance = new ClientAppConfig();
        Prefs.DeleteAll();
        ResetStatics();
        WritePackagedData();
        Directory.CreateDirectory(ServerRoot);
        // Started through Task.Run because the constructor blocks on the result: a continuation
        // tied to the test's synchronization context could never run while that thread waits. With
        // port 0 the address is known only once the server is up, so the two writes that use
        // BaseUrl have to follow.
        Server = Task.Run(async () =>
        {
            using var start = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            return await DevServerHost.StartAsync(ServerRoot, port: 0, mixkey: "LauncherKey0123456789abcdefghijk", start.Token).ConfigureAwait(false);
        }).GetAwaiter().GetResult();
        WriteEndpoints(Server.BaseUrl.TrimEnd('/'));
        WriteServerFile(BaseConfigPath, BaseConfig());
        Host = new HeadlessHost(0.01);

        // The launcher and the bridge are process-wide singletons; another test's may still be held.
        EngineObject.DestroyImmediate(ScriptRuntimeWrapper.instance.SceneObject);
        EngineObject.DestroyImmediate(GameLanch.instance.SceneObject);
        // Repeated after the singletons above were fetched and destroyed, so that whatever those
        // steps left in static state is gone before the test begins.
        ResetStatics();
        BuildModeForTests.Set(Build.BuildMode.Dev);
    }

    protected HeadlessHost Host { get; }

    protected DevServerHost Server { get; }

    /// <summary>
    /// Created by an initializer, so it exists when the constructor writes its public half into the
    /// packaged key list. SignedModule signs with the private half.
    /// </summary>
    protected ECDsa SigningKey { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    protected string ServerRoot => Path.Combine(Root, "www");

    protected string StorageModuleFolder => GameLanch.RemoteHotfixFolder;

    /// <summary>The packaged module's bytes.</summary>
    protected static byte[] ModuleBytes { get; } = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "zmhotfix.dll"));

    /// <summary>
    /// Null until the first StartRun; EndRun checks for that.
    /// </summary>
    protected GameLanch Launcher { get; private set; } = null!;

    /// <summary>The "Main" the script bridge was given; null before a module was loaded.</summary>
    protected static Type? EnteredMain => ScriptRuntimeWrapper.instance.main;

    /// <summary>Calls the entered "Main" received, oldest first.</summary>
    protected static IReadOnlyList<string> MainCalls =>
        EnteredMain is { } main ? (IReadOnlyList<string>)main.GetProperty("Calls", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)! : [];

    /// <summary>
    /// The server's requests of this run, in order of arrival, but the report events: the entered module's
    /// "Init" sends one, which is no part of the start-up road.
    /// </summary>
    protected IReadOnlyList<string> RequestPaths => [.. Server.Records.Snapshot().Select(r => r.Path).Where(p => p != GameLanch.ReportPath)];

    /// <summary>
    /// A null versionKey is filtered out before serializing, so BaseConfig(null) yields four
    /// entries with no AndroidVersion at all, not one with a JSON null.
    /// </summary>
    protected string BaseConfig(string? versionKey = "patch/android/PatchList.json") =>
        JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["CdnUrl"] = Server.BaseUrl.TrimEnd('/') + "/",
            ["ApiProxy"] = Server.BaseUrl.TrimEnd('/') + "/api/",
            ["WsNewProxy"] = "ws://127.0.0.1/ws",
            ["Game"] = "game-config",
            ["AndroidVersion"] = versionKey,
        }.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => p.Value));

    /// <summary>
    /// The single entry is keyed by 1.0.0, the application version set in the constructor. The
    /// arguments are joined in without escaping, so they must not contain quotes or backslashes.
    /// </summary>
    protected static string PatchList(string downloadUrl = PatchPath, string version = PatchVersion) =>
        "{\"patchVersions\":{\"1.0.0\":{\"downloadUrl\":\"" + downloadUrl + "\",\"version\":\"" + version + "\"}}}";

    protected byte[] SignedModule(string version = PatchVersion) => global::ModuleSigner.EnvelopeWriter.Sign(ModuleBytes, SigningKey, KeyId, version);

    protected void WriteServerFile(string path, string text) => WriteServerFile(path, System.Text.Encoding.UTF8.GetBytes(text));

    protected void WriteServerFile(string path, byte[] bytes)
    {
        // The leading slash has to go: Path.Combine drops its first argument when the second is
        // rooted, and the file would land outside ServerRoot.
        string full = Path.Combine(ServerRoot, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>One start of the application: a fresh launcher and script bridge (the store is kept), then frames until the hand-over or the road's end.</summary>
    protected void StartRun(Func<bool>? until = null, int settleMilliseconds = 300)
    {
        // The old run ends before the records are cleared, so RequestPaths starts with the new
        // run's requests.
        EndRun();
        Server.Records.Clear();
        var so = new SceneObject("GameLanch");
        Launcher = so.AddComponent<GameLanch>();
        // A start that is not expected to set isLoadRemoteDll needs its own condition here. The
        // frames run afterwards let work that trails the condition finish before the test asserts.
        RunUntil(until ?? (() => Launcher.isLoadRemoteDll));
        RunFor(settleMilliseconds);
    }

    /// <summary>Ends the current start: the launcher and the bridge go, as with the process.</summary>
    protected void EndRun()
    {
        // Searches for live wrappers instead of asking for the singleton, because asking for one
        // that is gone would create it.
        foreach (var wrapper in SceneObject.FindObjectsOfType<ScriptRuntimeWrapper>())
        {
            EngineObject.DestroyImmediate(wrapper.SceneObject);
        }

        if (Launcher is not null && Launcher.Exists())
        {
            EngineObject.DestroyImmediate(Launcher.SceneObject);
        }

        ResetStatics();
    }

    protected void RunUntil(Func<bool> condition, int seconds = 20) => RealTimeFrames.RunUntil(Host, condition, seconds);

    protected void RunFor(int milliseconds) => RealTimeFrames.RunFor(Host, milliseconds);

    protected static bool Logged(string token) => RealTimeFrames.Logged(token);

    /// <summary>
    /// Hides the base method, and since the class names IDisposable again, a call through the
    /// interface lands here. The base part is called near the end, after everything that uses Root
    /// has been shut down.
    /// </summary>
    public new void Dispose()
    {
        EndRun();
        Host.Dispose();
        Task.Run(async () => await Server.DisposeAsync().ConfigureAwait(false)).GetAwaiter().GetResult();
        BuildModeForTests.Set(null);
        Prefs.DeleteAll();
        WebRequest.Transport = _savedTransport;
        ZORuvavConfig.Instance = _savedConfig;
        // The override is cleared before the reload; otherwise the settings would be read again
        // from this test's endpoints.json.
        EndpointSettings.OverridePath = null;
        EndpointSettings.Reload();
        // PersistentDataPath and Version have no saved copy and rely on this reset. DataPath is
        // restored after it, so the saved value wins.
        Application.ResetForTests();
        Application.DataPath = _savedData;
        SigningKey.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Leaves Prefs and the files alone, which is why the store outlives EndRun.
    /// </summary>
    private static void ResetStatics()
    {
        GameLanch.ResetForTests();
        SplashBehaviour.ResetForTests();
        HttpRequestService.ResetForTests();
        VersionInfo.ResetForTests();
        SystemManager.ResetForTests();
    }

    private void WritePackagedData()
    {
        string streaming = Path.Combine(Root, "Data", "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(streaming, "Json"));
        Directory.CreateDirectory(Path.Combine(streaming, "hotfix"));
        // These addresses and the Game value differ from those in BaseConfig, so a test can tell
        // the packaged configuration from the server's.
        File.WriteAllText(Path.Combine(streaming, "Json", "rootConfigPath.json"), "{\"CdnUrl\":\"http://127.0.0.1:9/\",\"ApiProxy\":\"http://127.0.0.1:9/api/\",\"WsNewProxy\":\"ws://127.0.0.1:9/ws\",\"Game\":\"packaged-game\"}");
        File.WriteAllText(Path.Combine(streaming, "Json", "trustedModuleKeys.json"), "{\"" + KeyId + "\":\"" + Convert.ToBase64String(SigningKey.ExportSubjectPublicKeyInfo()) + "\"}");
        File.WriteAllBytes(Path.Combine(streaming, "hotfix", "zmhotfix.dll"), ModuleBytes);
        string runtime = RuntimeEnvironment.GetRuntimeDirectory();
        foreach (string file in GameLanch.AOTMetaAssemblyFiles)
        {
            // Copies from the running .NET runtime's folder, so each listed name must exist there.
            // Copy does not overwrite, and a name listed twice would throw.
            File.Copy(Path.Combine(runtime, file), Path.Combine(streaming, "hotfix", file));
        }
    }

    private void WriteEndpoints(string server)
    {
        // Expects the server address without a trailing slash, since two of the roots add their
        // own. Production and test get the same set, so either choice leads to the dev server.
        string set = "{\"apiRoot\":\"" + server + "/\",\"configRoot\":\"" + server + "/\",\"cdnRoot\":\"" + server + "\",\"reportServer\":\"" + server + "\"}";
        string path = Path.Combine(Root, "endpoints.json");
        File.WriteAllText(path, "{\"production\":" + set + ",\"test\":" + set + "}");
        EndpointSettings.OverridePath = path;
        EndpointSettings.Reload();
    }
}
