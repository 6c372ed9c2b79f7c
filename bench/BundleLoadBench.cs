/*
 * Builds a temporary platform folder of bundles once, then times three ways of getting through
 * them. RawRead only reads the files, LoadSync opens and decodes one bundle after another, and
 * LoadAsync overlaps the opens and the decodes. All three walk the same _paths, and the two
 * loading runs also use _names to ask for assets. Both unload what they opened before returning,
 * so one invocation leaves no bundle open for the next.
 */
using BenchmarkDotNet.Attributes;
using Bundler;
using Engine;

namespace Bench;

/// <summary>
/// Loads 1,000 small assets from 50 bundles; results are per asset (bundle open included). The peer reads the
/// same bundle files whole, so the Ratio column is what opening and decoding costs over the disk read.
/// </summary>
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
                // The payloads are 29 to 31 bytes long: "payload of asset0 in bundle 0" has 29
                // characters, and asset19 in bundle 49 gives 31.
                File.WriteAllText(Path.Combine(folder, name + ".txt"), "payload of " + name + " in bundle " + b);
            }
        }

        var bundles = ContentBuilder.BuildBundles(content);
        var platform = Path.Combine(_root, "Linux");
        ContentBuilder.WritePlatform(platform, "Linux", bundles, 0, 0);
        // Paths come from the names the builder returned, so the benchmarks open what was built
        // and not a guessed file name.
        _paths = [.. bundles.Select(x => Path.Combine(platform, x.Name))];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark(Baseline = true, OperationsPerInvoke = AssetCount)]
    public int RawRead()
    {
        // Only 50 reads happen here, but the time is divided by 1,000 like the other runs, which
        // keeps the ratio per asset.
        var total = 0;
        foreach (var path in _paths)
        {
            total += File.ReadAllBytes(path).Length;
        }

        return total;
    }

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
        // Every open and every decode is started before the first is waited for; reading a result blocks
        // until its background work is done, without polling.
        var opens = new BundleCreateRequest[_paths.Length];
        for (var i = 0; i < opens.Length; i++)
        {
            opens[i] = Bundle.LoadFromFileAsync(_paths[i]);
        }

        var requests = new List<BundleAssetRequest>(AssetCount);
        var bundles = new List<Bundle>(BundleCount);
        foreach (var open in opens)
        {
            // Waits for the opens in the order they were started; a later one may already be
            // finished when its turn comes.
            var bundle = open.Bundle!;
            bundles.Add(bundle);
            foreach (var name in _names)
            {
                requests.Add(bundle.LoadAssetAsync<TextAsset>(name));
            }
        }

        var total = 0;
        foreach (var request in requests)
        {
            total += ((TextAsset)request.Asset!).Bytes.Length;
        }

        // Unloading waits until the last result has been read, because the requests still need
        // their bundles until then.
        bundles.ForEach(b => b.Unload(true));
        return total;
    }
}
