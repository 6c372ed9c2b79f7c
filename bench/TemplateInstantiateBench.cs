using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Bundler;
using Engine;
using Engine.Hosting;
using Engine.Serialization;

namespace Bench;

/// <summary>
/// Instantiating the packaged confirm dialog's template (already loaded) against deserialising the same template
/// file with System.Text.Json: a copy should cost well under a parse of its source.
/// </summary>
[MemoryDiagnoser]
public class TemplateInstantiateBench
{
    private const string DialogFile = "Dialog_Confirm.prefab.json";

    private static readonly JsonSerializerOptions s_options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private string _root = string.Empty;
    private byte[] _json = [];
    private HeadlessHost? _host;
    private SceneObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        TypeRegistry.RegisterAssembly(typeof(ZORuvav.ClientApplication).Assembly);
        _host = new HeadlessHost();
        var source = Path.Combine(RepoRoot(), "content", "Bundles", "prefab", "common.assetpk", DialogFile);
        _root = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_root, "content", "Bundles", "bench", "dialog.assetpk");
        Directory.CreateDirectory(folder);
        File.Copy(source, Path.Combine(folder, DialogFile));
        _json = File.ReadAllBytes(source);
        var bundles = ContentBuilder.BuildBundles(Path.Combine(_root, "content", "Bundles"));
        var platform = Path.Combine(_root, "Linux");
        ContentBuilder.WritePlatform(platform, "Linux", bundles, 0, 0);
        var bundle = Bundle.LoadFromFile(Path.Combine(platform, "bench/dialog.assetpk"))!;
        _template = bundle.LoadAsset<SceneObject>("Dialog_Confirm") ?? throw new InvalidOperationException("the dialog template did not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var b in Bundle.GetAllLoadedBundles())
        {
            b.Unload(true);
        }

        _host?.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public int DeserializeSource()
    {
        var root = JsonSerializer.Deserialize<JsonElement>(_json, s_options);
        return root.GetPropertyCount();
    }

    [Benchmark]
    public int Instantiate()
    {
        var copy = EngineObject.Instantiate(_template!);
        var n = copy.Transform.ChildCount;
        EngineObject.DestroyImmediate(copy);
        return n;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Morvane.sln not found above " + AppContext.BaseDirectory);
    }
}
