using System.Text;
using Bundler;
using Client.Tests.Base;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

/// <summary>
/// Fresh catalogue and bundle manager over temporary package, update and cloud folders; bundles are
/// built with the content builder.
/// </summary>
public abstract class ResourceFixture : ConfigFixture, IDisposable
{
    protected ResourceFixture()
    {
        Application.SetPlatformOverride((RuntimePlatform?)null);
        ZORuvavConfig.Instance = new ZORuvavConfig();
        AssetRoot = Path.Combine(Root, "storage", "Assets") + "/";
        Directory.CreateDirectory(AssetRoot);
        UpdateStoragePaths.AssetRootPath = () => AssetRoot;
        Package = Path.Combine(Root, "pkg", "AssetBundles", "Linux") + "/";
        AssetBundleFileLoader.AssetbundleFilesRootPath = Package;
        QXAssetDatabase.ResetForTests();
        AssetBundleManager.ResetForTests();
        ResourceVariante.SetVarianteName(string.Empty);
    }

    protected static QXAssetDatabase Db => QXAssetDatabase.Instance;

    protected string AssetRoot { get; }

    protected string Package { get; }

    protected string UpdateCatalogue => AssetRoot + "AssetDatabase.manifest";

    protected string UpdateBundles => AssetRoot + "AssetBundles/Linux/";

    /// <summary>Builds bundles from (name, dependencies, file names) sources; each file holds "text of " + its name.</summary>
    private protected IReadOnlyList<BuiltBundle> BuildBundles(params (string Name, string[] Dependencies, string[] Files)[] bundles) =>
        BuildBundlesWithText([.. bundles.Select(b => (b.Name, b.Dependencies, b.Files.Select(f => (f, "text of " + f)).ToArray()))]);

    /// <summary>Builds bundles from (name, dependencies, (file name, text)) sources.</summary>
    private protected IReadOnlyList<BuiltBundle> BuildBundlesWithText(params (string Name, string[] Dependencies, (string File, string Text)[] Files)[] bundles)
    {
        var source = Path.Combine(Root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, dependencies, files) in bundles)
        {
            var folder = Path.Combine(source, name);
            Directory.CreateDirectory(folder);
            foreach (var (file, text) in files)
            {
                File.WriteAllText(Path.Combine(folder, file), text);
            }

            var list = string.Join(",", dependencies.Select(d => "\"" + d + "\""));
            File.WriteAllText(Path.Combine(folder, "bundle.json"), "{\"dependencies\":[" + list + "]}");
        }

        return ContentBuilder.BuildBundles(source);
    }

    /// <summary>
    /// Writes the bundles into the package folder, loads its catalogue and manifest, and makes a fresh asset
    /// service that has seen its first frame.
    /// </summary>
    private protected AssetService StartService(HeadlessHost host, IReadOnlyList<BuiltBundle> built)
    {
        WriteFolder(Package, built, 1200000);
        QXAssetDatabase.Instance.Load(ReadText(Package + "AssetDatabase.manifest"));
        var manifest = AssetBundleManager.Initialize("Linux");
        RunUntil(host, manifest.IsDone);
        AssetService.ResetForTests();
        var service = new SceneObject("assets").AddComponent<AssetService>();
        host.Step();
        EngineLog.ClearCaptured();
        return service;
    }

    /// <summary>Writes bundles, the manifest bundle and the catalogue into a platform folder.</summary>
    private protected static void WriteFolder(string folder, IReadOnlyList<BuiltBundle> bundles, int version) =>
        ContentBuilder.WritePlatform(folder, "Linux", bundles, version, 0);

    protected static string ReadText(string path) => File.ReadAllText(path, Encoding.UTF8);

    protected static string[] Lines(LogType type) => [.. EngineLog.Captured().Where(e => e.Type == type).Select(e => e.Message)];

    protected static int Count(string token) => EngineLog.Captured().Count(e => e.Message.Contains(token, StringComparison.Ordinal));

    /// <summary>Test-class clean-up before the shared state is put back.</summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>Frames until the condition holds; fails after 10 s of wall time so a hang cannot stall the run.</summary>
    protected static void RunUntil(HeadlessHost host, Func<bool> condition) => RealTimeFrames.RunUntil(host, condition, 10, "condition not reached");

    public new void Dispose()
    {
        Cleanup();
        AssetBundleManager.ResetForTests();
        AssetBundleManager.DestroyManagerObjectForTests();
        QXAssetDatabase.ResetForTests();
        UpdateStoragePaths.Reset();
        AssetBundleFileLoader.ResetForTests();
        ResourceVariante.SetVarianteName(string.Empty);
        Application.SetPlatformOverride((RuntimePlatform?)null);
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
