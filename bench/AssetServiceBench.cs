using BenchmarkDotNet.Attributes;
using Bundler;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Bench;

/// <summary>
/// 1,000 asset loads spread over 50 bundles through the asset service, stepping headless frames until the
/// last callback, against direct synchronous engine loads of the same assets. Each run ends with its assets
/// let go, as the direct run's <c>Unload(true)</c> lets go of its own: the service's sweep of unused assets,
/// measured with the run. Results are per asset; the frames the service needed are printed at the end.
/// </summary>
[MemoryDiagnoser]
public class AssetServiceBench
{
    private const int BundleCount = 50;
    private const int AssetsPerBundle = 20;
    private const int AssetCount = BundleCount * AssetsPerBundle;

    private readonly List<LoadedAsset> _handles = new(AssetCount);
    private string _root = string.Empty;
    private string _package = string.Empty;
    private string[] _bundles = [];
    private string[] _names = [];
    private HeadlessHost? _host;
    private AssetService? _service;
    private long _frames;
    private long _sweepFrames;
    private long _runs;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;

        // First: a new engine loop resets the process-wide state that the set-up below configures.
        _host = new HeadlessHost();
        EngineLog.Enabled = false;
        _root = Path.Combine(Path.GetTempPath(), "morvane-assetsvc-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = Path.Combine(_root, "data");
        Application.TemporaryCachePath = Path.Combine(_root, "cache");
        ZORuvavConfig.Instance = new ZORuvavConfig();
        var assetRoot = Path.Combine(_root, "storage", "Assets") + "/";
        Directory.CreateDirectory(assetRoot);
        UpdateStoragePaths.AssetRootPath = () => assetRoot;

        var content = Path.Combine(_root, "content");
        _names = [.. Enumerable.Range(0, AssetsPerBundle).Select(i => "asset" + i)];
        _bundles = [.. Enumerable.Range(0, BundleCount).Select(b => "bench/b" + b + ".assetpk")];
        foreach (var bundle in _bundles)
        {
            var folder = Path.Combine(content, bundle);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "bundle.json"), "{\"dependencies\":[]}");
            foreach (var name in _names)
            {
                File.WriteAllText(Path.Combine(folder, name + ".txt"), "payload of " + name + " in " + bundle);
            }
        }

        _package = Path.Combine(_root, "pkg", "AssetBundles", "Linux") + "/";
        ContentBuilder.WritePlatform(_package, "Linux", ContentBuilder.BuildBundles(content), 1200000, 0);
        AssetBundleFileLoader.AssetbundleFilesRootPath = _package;
        QXAssetDatabase.ResetForTests();
        AssetBundleManager.ResetForTests();
        QXAssetDatabase.Instance.Load(File.ReadAllText(_package + "AssetDatabase.manifest"));
        var manifest = AssetBundleManager.Initialize("Linux");
        while (!manifest.IsDone())
        {
            _host.Step();
        }

        AssetService.ResetForTests();
        _service = new SceneObject("assets").AddComponent<AssetService>();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_runs > 0)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine("// AssetServiceBench: " + ((double)_frames / _runs).ToString("F1", culture)
                + " frames until the last of " + AssetCount + " callbacks, then " + ((double)_sweepFrames / _runs).ToString("F1", culture)
                + " frames of the sweep (mean of " + _runs + " runs)");
        }

        _host?.Dispose();
        AssetService.ResetForTests();
        AssetBundleManager.ResetForTests();
        QXAssetDatabase.ResetForTests();
        UpdateStoragePaths.Reset();
        Directory.Delete(_root, true);
    }

    [Benchmark(OperationsPerInvoke = AssetCount)]
    public int ThroughService()
    {
        var service = _service!;
        var host = _host!;
        var delivered = 0;
        var total = 0;
        void OnLoaded(TextAsset? asset, string path)
        {
            delivered++;
            total += asset?.Bytes.Length ?? 0;
        }

        foreach (var bundle in _bundles)
        {
            foreach (var name in _names)
            {
                _handles.Add(service.LoadAsset<TextAsset>(bundle, name, OnLoaded, false)!);
            }
        }

        var frames = 0;
        while (delivered < AssetCount)
        {
            host.Step();
            frames++;
        }

        // Disposed handles release their bundles, so the next run loads from disk again.
        _handles.ForEach(h => h.Dispose());
        _handles.Clear();

        // A released bundle keeps the assets taken from it until a sweep: without one, each run would leave
        // its 1,000 assets alive for the next and a run would cost more the more runs came before it.
        service.RequestUnloadSceneUnusedAsset();
        var sweepFrames = 0;
        while (service.AssetUnloading)
        {
            host.Step();
            sweepFrames++;
        }

        _frames += frames;
        _sweepFrames += sweepFrames;
        _runs++;
        return total;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = AssetCount)]
    public int DirectSync()
    {
        var total = 0;
        foreach (var bundle in _bundles)
        {
            var loaded = Bundle.LoadFromFile(_package + bundle)!;
            foreach (var name in _names)
            {
                total += loaded.LoadAsset<TextAsset>(name)!.Bytes.Length;
            }

            loaded.Unload(true);
        }

        return total;
    }
}
