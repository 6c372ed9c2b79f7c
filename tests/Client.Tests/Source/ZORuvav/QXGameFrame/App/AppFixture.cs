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
        Build.SetModeForTests(Build.BuildMode.Dev);

        // The stage runner starts with the packaged stage template.
        var content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Prefabs"));
        File.Copy(Path.Combine(global::DevServer.RepoPaths.FindRepoRoot()!, "content", "Resources", "Prefabs", "StageObject.prefab.json"), Path.Combine(content, "Resources", "Prefabs", "StageObject.prefab.json"));
        new ContentBuilder(content, _data).Build();

        // The start-up reads the packaged version files.
        Directory.CreateDirectory(Path.Combine(_data, "StreamingAssets"));
        File.WriteAllText(Path.Combine(_data, "StreamingAssets", "Version.ini"), "PackageVersionName = 1.0.0\nAssemblyVersionName = 1.0.0\n");
        File.WriteAllText(Path.Combine(_data, "StreamingAssets", "Resource.ini"), "ResourceVersionName = 1.0.0\n");
        // The asset service starts first and reads the package catalogue and manifest; the overlay then
        // loads its tip widgets from the common bundle; the shader service loads the blur shader. The package
        // holds those two bundles only.
        ContentBuilder.WritePlatform(Path.Combine(_data, "StreamingAssets", "AssetBundles", "Linux"), "Linux", CommonBundle(), 1200000, 0);
        Application.DataPath = _data;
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

    /// <summary>Console messages, in order, that contain one of <paramref name="markers"/>; each answered as the longest marker it contains.</summary>
    protected static List<string> Seen(params string[] markers) =>
        [.. EngineLog.Captured().Select(e => markers.Where(m => e.Message.Contains(m, StringComparison.Ordinal)).MaxBy(m => m.Length)).OfType<string>()];

    /// <summary>Console messages that end with <paramref name="text"/>.</summary>
    protected static int Count(string text) => EngineLog.Captured().Count(e => e.Message.EndsWith(text, StringComparison.Ordinal));

    void IDisposable.Dispose()
    {
        Clear();
        Build.SetModeForTests(null);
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

        SystemManager.ResetForTests();
        Services.ResetForTests();
        AssetService.ResetForTests();
        AssetBundleManager.ResetForTests();
        AssetBundleManager.DestroyManagerObjectForTests();
        QXAssetDatabase.ResetForTests();
        AssetBundleFileLoader.ResetForTests();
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
