using System.Text.Json;
using BenchmarkDotNet.Attributes;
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

    private OneTemplateBundle? _bundle;
    private byte[] _json = [];
    private HeadlessHost? _host;
    private SceneObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        // First: a new engine loop resets the process-wide state that the set-up below configures.
        _host = new HeadlessHost();
        TypeRegistry.RegisterAssembly(typeof(ZORuvav.ClientApplication).Assembly);
        var source = Path.Combine(RepoRoot(), "content", "Bundles", "prefab", "common.assetpk", DialogFile);
        _json = File.ReadAllBytes(source);
        _bundle = new OneTemplateBundle("bench/dialog.assetpk", DialogFile, File.ReadAllText(source));
        _template = _bundle.LoadTemplate("Dialog_Confirm");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bundle?.Dispose();
        _host?.Dispose();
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
