using Engine;
using ZORuvav;

namespace Client.Tests.Base;

/// <summary>
/// Points the engine's folders, the store and the log at a fresh temporary root and puts every piece of
/// process-wide state back afterwards. Users join the "Diagnostic" collection, as they log.
/// </summary>
public abstract class ConfigFixture : IDisposable
{
    private readonly string _previousPersistent;
    private readonly string _previousCache;
    private readonly ZORuvavConfig _previousConfig;

    protected ConfigFixture()
    {
        _previousPersistent = Application.PersistentDataPath;
        _previousCache = Application.TemporaryCachePath;
        _previousConfig = ZORuvavConfig.Instance;
        Root = Path.Combine(Path.GetTempPath(), "config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        PersistentPath = Path.Combine(Root, "data");
        CachePath = Path.Combine(Root, "cache");
        Application.PersistentDataPath = PersistentPath;
        Application.TemporaryCachePath = CachePath;
        Prefs.DeleteAll();
        EngineSeams.Reset();
        EngineSeams.PersistentDataPath = () => PersistentPath;
        Diagnostic.ResetForTests();
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
    }

    protected string Root { get; }

    /// <summary>The configuration bound when the test started.</summary>
    protected ZORuvavConfig BoundConfig => _previousConfig;

    protected string PersistentPath { get; }

    protected string CachePath { get; }

    protected static string ReadAll(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    protected static IEnumerable<LogEntry> Console(string token) =>
        EngineLog.Captured().Where(e => e.Message.Contains(token, StringComparison.Ordinal));

    public void Dispose()
    {
        Diagnostic.ResetForTests();
        EngineSeams.Reset();
        ZORuvavConfig.Instance = _previousConfig;
        Prefs.DeleteAll();

        // Detaches the store from the temporary root (saving into it) before the root goes.
        Application.PersistentDataPath = _previousPersistent;
        Application.TemporaryCachePath = _previousCache;
        EngineLog.WriteToStandardOutput = true;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
