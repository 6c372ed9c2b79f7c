using Bundler;
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.App;

/// <summary>A fresh engine with the application's process-wide state cleared before and after each test.</summary>
public abstract class AppFixture : EngineFixture, IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "appfixture-" + Guid.NewGuid().ToString("N"));

    protected AppFixture()
    {
        Clear();
        BuildModeForTests.Set(Build.BuildMode.Dev);

        // The packaged boot scene with the built-in resources it names, among them the stage template the
        // stage runner starts with.
        var content = Path.Combine(_data, "content");
        string packaged = Path.Combine(global::DevServer.RepoPaths.FindRepoRoot()!, "content");
        var files = Directory.GetFiles(Path.Combine(packaged, "Resources"), "*", SearchOption.AllDirectories).Append(Path.Combine(packaged, "Scenes", "Boot.scene.json"));
        foreach (var file in files)
        {
            string target = Path.Combine(content, Path.GetRelativePath(packaged, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        new ContentBuilder(content, _data).Build();

        // The start-up reads the packaged version files.
        Directory.CreateDirectory(Path.Combine(_data, "StreamingAssets"));
        File.WriteAllText(Path.Combine(_data, "StreamingAssets", "Version.ini"), "PackageVersionName = 1.0.0\nAssemblyVersionName = 1.0.0\n");
        File.WriteAllText(Path.Combine(_data, "StreamingAssets", "Resource.ini"), "ResourceVersionName = 1.0.0\n");
        // The boot scene's launcher and ad wrapper read the packaged settings; its servers are a loopback
        // port nobody listens on, so the launcher's first requests fail without reaching a shared server.
        var json = Path.Combine(_data, "StreamingAssets", "Json");
        Directory.CreateDirectory(json);
        string closed = "127.0.0.1:" + ClosedPort();
        foreach (var file in Directory.GetFiles(Path.Combine(packaged, "StreamingAssets", "Json")))
        {
            File.WriteAllText(Path.Combine(json, Path.GetFileName(file)), File.ReadAllText(file).Replace("127.0.0.1:5180", closed, StringComparison.Ordinal));
        }

        EndpointSettings.UseFile(Path.Combine(json, "endpoints.json"));
        // The asset service starts first and reads the package catalogue and manifest; the overlay then
        // loads its tip widgets from the common bundle; the shader service loads the blur shader. The package
        // holds those two bundles only.
        ContentBuilder.WritePlatform(Path.Combine(_data, "StreamingAssets", "AssetBundles", "Linux"), "Linux", CommonBundle(), 1200000, 0);
        Application.DataPath = _data;
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static IReadOnlyList<BuiltBundle> CommonBundle()
    {
        var content = Path.Combine(global::DevServer.RepoPaths.FindRepoRoot()!, "content", "Bundles");
        var bundles = Directory.CreateTempSubdirectory("appfixture-bundles-").FullName;
        try
        {
            foreach (var name in new[] { "prefab/common.assetpk", "shaders.assetpk" })
            {
                var target = Path.Combine(bundles, name);
                Directory.CreateDirectory(target);
                foreach (var file in Directory.GetFiles(Path.Combine(content, name)))
                {
                    File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
                }
            }

            return ContentBuilder.BuildBundles(bundles);
        }
        finally
        {
            Directory.Delete(bundles, recursive: true);
        }
    }

    /// <summary>
    /// Frames until the condition holds; the start-up reads package files on worker threads, so this waits
    /// on wall time (at most 10 s) rather than on a number of frames.
    /// </summary>
    protected bool RunUntilStarted(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Starts a run of the client on the packaged boot scene; returns its application.</summary>
    protected static ClientApplication Boot()
    {
        ClientBoot.Start();
        return SceneObject.Find("ClientApplication")!.GetComponent<ClientApplication>()!;
    }

    /// <summary>Console messages, in order, that contain one of <paramref name="markers"/>; each answered as the longest marker it contains.</summary>
    protected static List<string> Seen(params string[] markers) =>
        [.. EngineLog.Captured().Select(e => markers.Where(m => e.Message.Contains(m, StringComparison.Ordinal)).MaxBy(m => m.Length)).OfType<string>()];

    /// <summary>Console messages that end with <paramref name="text"/>.</summary>
    protected static int Count(string text) => EngineLog.Captured().Count(e => e.Message.EndsWith(text, StringComparison.Ordinal));

    void IDisposable.Dispose()
    {
        Clear();
        BuildModeForTests.Set(null);
        EndpointSettings.OverridePath = null;
        EndpointSettings.Reload();
        Host.Dispose();
        Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private static void Clear()
    {
        // The engine's log stream outlives the engine; a manager left alive would keep its handler on it.
        if (SystemManager.getInstance() is { } system && system.Exists())
        {
            EngineObject.DestroyImmediate(system.SceneObject);
        }

        AssetBundleManager.DestroyManagerObjectForTests();
        Application.ResetForTests();
        Application.TargetFrameRate = -1;
        QXApplication.OnApplicationExitCB = null;
        QXApplication.QuitHandle = null;
        EngineLog.Enabled = true;
        EngineLog.SetStackTraceMode(LogType.Log, StackTraceMode.None);
        EngineLog.SetStackTraceMode(LogType.Warning, StackTraceMode.ScriptOnly);
        EngineLog.SetStackTraceMode(LogType.Error, StackTraceMode.ScriptOnly);
    }
}
