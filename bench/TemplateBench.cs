using System.Text;
using BenchmarkDotNet.Attributes;
using Bundler;
using Engine;
using Engine.Hosting;
using Engine.Serialization;

namespace Bench;

/// <summary>Loads a bundle holding a 500-object template and instantiates it; results are per object.</summary>
[MemoryDiagnoser]
public class TemplateBench
{
    private const int ObjectCount = 500;

    private string _root = string.Empty;
    private string _path = string.Empty;
    private HeadlessHost? _host;
    private SceneObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        TypeRegistry.Register<BenchPart>();
        _host = new HeadlessHost();
        _root = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_root, "content", "Bundles", "bench", "tree.assetpk");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Tree.prefab.json"), MakeTemplate());
        var bundles = ContentBuilder.BuildBundles(Path.Combine(_root, "content", "Bundles"));
        var platform = Path.Combine(_root, "Linux");
        ContentBuilder.WritePlatform(platform, "Linux", bundles, 0, 0);
        _path = Path.Combine(platform, "bench/tree.assetpk");
        var bundle = Bundle.LoadFromFile(_path)!;
        _template = bundle.LoadAsset<SceneObject>("Tree")!;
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

    /// <summary>Opens the bundle, decodes the template and instantiates it once.</summary>
    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public int LoadAndInstantiate()
    {
        var bundle = Bundle.LoadFromFile(_path)!;
        var template = bundle.LoadAsset<SceneObject>("Tree")!;
        var copy = EngineObject.Instantiate(template);
        var n = copy.Transform.ChildCount;
        EngineObject.DestroyImmediate(copy);
        bundle.Unload(true);
        return n;
    }

    /// <summary>Instantiates the already loaded template.</summary>
    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public int Instantiate()
    {
        var copy = EngineObject.Instantiate(_template!);
        var n = copy.Transform.ChildCount;
        EngineObject.DestroyImmediate(copy);
        return n;
    }

    /// <summary>A root with 499 children in groups of ten; each object has a component referring to its parent.</summary>
    private static string MakeTemplate()
    {
        var sb = new StringBuilder("{\"format\":1,\"root\":{\"id\":0,\"name\":\"Tree\",\"children\":[");
        var id = 1;
        for (var g = 0; id < ObjectCount; g++)
        {
            var groupId = id++;
            sb.Append(g == 0 ? string.Empty : ",").Append("{\"id\":").Append(groupId).Append(",\"name\":\"G").Append(g)
                .Append("\",\"transform\":{\"position\":[1,2,3]},\"components\":[{\"type\":\"Bench.BenchPart\",\"fields\":{\"Speed\":1.5,\"Up\":{\"ref\":0}}}],\"children\":[");
            for (var c = 0; c < 9 && id < ObjectCount; c++)
            {
                sb.Append(c == 0 ? string.Empty : ",").Append("{\"id\":").Append(id++).Append(",\"name\":\"L").Append(c)
                    .Append("\",\"components\":[{\"type\":\"Bench.BenchPart\",\"fields\":{\"Speed\":2,\"Label\":\"leaf\",\"Up\":{\"ref\":").Append(groupId).Append("}}}]}");
            }

            sb.Append("]}");
        }

        return sb.Append("]}}").ToString();
    }
}

/// <summary>A small data component for the template benchmark.</summary>
public sealed class BenchPart : Component
{
    public float Speed;

    public string Label = string.Empty;

    public SceneObject? Up;
}
