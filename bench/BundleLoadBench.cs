using BenchmarkDotNet.Attributes;
using Bundler;
using Engine;

namespace Bench;

/// <summary>Loads 1,000 small assets from 50 bundles; results are per asset (bundle open included).</summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private const int BundleCount = 50;
    private const int AssetsPerBundle = 20;
    private const int AssetCount = BundleCount * AssetsPerBundle;

    private string _root = string.Empty;
    private string[] _paths = [];
    private string[] _names = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        _root = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content", "Bundles");
        _names = [.. Enumerable.Range(0, AssetsPerBundle).Select(i => "asset" + i)];
        for (var b = 0; b < BundleCount; b++)
        {
            var folder = Path.Combine(content, "bench", "b" + b + ".assetpk");
            Directory.CreateDirectory(folder);
            foreach (var name in _names)
            {
                File.WriteAllText(Path.Combine(folder, name + ".txt"), "payload of " + name + " in bundle " + b);
            }
        }

        var bundles = ContentBuilder.BuildBundles(content);
        var platform = Path.Combine(_root, "Linux");
        ContentBuilder.WritePlatform(platform, "Linux", bundles, 0, 0);
        _paths = [.. bundles.Select(x => Path.Combine(platform, x.Name))];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark(OperationsPerInvoke = AssetCount)]
    public int LoadSync()
    {
        var total = 0;
        foreach (var path in _paths)
        {
            var bundle = Bundle.LoadFromFile(path)!;
            foreach (var name in _names)
            {
                total += bundle.LoadAsset<TextAsset>(name)!.Bytes.Length;
            }

            bundle.Unload(true);
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = AssetCount)]
    public int LoadAsync()
    {
        var opens = _paths.Select(p => Bundle.LoadFromFileAsync(p)).ToArray();
        var requests = new List<BundleAssetRequest>(AssetCount);
        var bundles = new List<Bundle>(BundleCount);
        foreach (var open in opens)
        {
            while (!open.IsDone)
            {
                open.Poll();
            }

            var bundle = open.Bundle!;
            bundles.Add(bundle);
            requests.AddRange(_names.Select(bundle.LoadAssetAsync<TextAsset>));
        }

        var total = 0;
        foreach (var request in requests)
        {
            while (!request.IsDone)
            {
                request.Poll();
            }

            total += ((TextAsset)request.Asset!).Bytes.Length;
        }

        bundles.ForEach(b => b.Unload(true));
        return total;
    }
}
