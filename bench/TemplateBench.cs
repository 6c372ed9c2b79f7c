using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Serialization;

namespace Bench;

/// <summary>Loads a bundle holding a 500-object template and instantiates it; results are per object.</summary>
[MemoryDiagnoser]
public class TemplateBench
{
    private const int ObjectCount = 500;

    private OneTemplateBundle? _bundle;
    private string _path = string.Empty;
    private HeadlessHost? _host;
    private SceneObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        // First: a new engine loop resets the process-wide state that the set-up below configures.
        _host = new HeadlessHost();
        TypeRegistry.Register<BenchPart>();
        _bundle = new OneTemplateBundle("bench/tree.assetpk", "Tree.prefab.json", MakeTemplate());
        _path = _bundle.BundlePath;
        _template = _bundle.LoadTemplate("Tree");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bundle?.Dispose();
        _host?.Dispose();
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
