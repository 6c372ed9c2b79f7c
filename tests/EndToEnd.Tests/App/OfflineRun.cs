using System.Text.Json;
using Engine;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>
/// One headless run of the executable whose servers never answer (the launcher takes the packaged module):
/// a temporary folder with the endpoints file, and the process-wide state of the run put back afterwards.
/// </summary>
public abstract class OfflineRun : IDisposable
{
    private readonly string _previousData = Application.PersistentDataPath;
    private readonly bool _previousEcho = EngineLog.WriteToStandardOutput;

    protected OfflineRun(string prefix)
    {
        Dir = Directory.CreateTempSubdirectory(prefix).FullName;
        EndpointsFile = Path.Combine(Dir, "endpoints.json");
        File.WriteAllText(EndpointsFile, """
            { "production": { "apiRoot": "http://127.0.0.1:9/", "configRoot": "http://127.0.0.1:9/", "cdnRoot": "http://127.0.0.1:9", "reportServer": "http://127.0.0.1:9" },
              "test": { "apiRoot": "http://127.0.0.1:9/", "configRoot": "http://127.0.0.1:9/", "cdnRoot": "http://127.0.0.1:9", "reportServer": "http://127.0.0.1:9" } }
            """);
        EngineLog.ClearCaptured();
    }

    protected string Dir { get; }

    protected string EndpointsFile { get; }

    public void Dispose()
    {
        Application.ResetForTests();
        Application.PersistentDataPath = _previousData;
        EngineLog.WriteToStandardOutput = _previousEcho;

        // The run's log folder and storage path live in statics; later runs must not write into the deleted folder.
        Diagnostic.ResetForTests();
        ZORuvavConfig.Instance = new ZORuvavConfig();
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Names of the root objects of every scene in a scene dump.</summary>
    protected static List<string?> DumpRootNames(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return [.. doc.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("roots").EnumerateArray()).Select(o => o.GetProperty("name").GetString())];
    }
}
