/*
 * Prepares a private log folder and fixed engine values before a test and undoes them afterwards.
 * xUnit builds a new instance per test, so the constructor and Dispose bracket each one. The log
 * and the engine seams are static, which is why both are reset at either end. The constructor
 * resets first and sets its own values after, or the reset would wipe them.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Diagnostics;

/// <summary>Resets the log's process-wide state and points it at a fresh temporary folder with a fixed clock.</summary>
public abstract class DiagnosticFixture : IDisposable
{
    protected static readonly DateTime Start = new(2024, 3, 9, 14, 3, 27, DateTimeKind.Local);

    protected DiagnosticFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "diag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        LogFolder = Root + "/log/";
        Now = Start;
        EngineSeams.Reset();
        Diagnostic.ResetForTests();
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;
        // The lambda reads the property at each call, so a test moves the log's clock by assigning
        // Now. UtcNow below stays fixed.
        EngineSeams.LocalNow = () => Now;
        EngineSeams.UtcNow = () => new DateTime(2024, 3, 9, 6, 3, 27, DateTimeKind.Utc);
        EngineSeams.IsMainThread = () => true;
        EngineSeams.RealtimeSinceStartup = () => 3.5;
        EngineSeams.FrameCount = () => 42;
        Diagnostic.LogFileName = LogFolder;
    }

    protected string Root { get; }

    protected string LogFolder { get; }

    protected DateTime Now { get; set; }

    protected string DayFolder => LogFolder + Now.ToString("yyyy_MM_dd", System.Globalization.CultureInfo.InvariantCulture);

    protected static string[] ReadLines(string path)
    {
        // Write sharing is needed because the log may still hold this file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // A file ending in a line break yields a last empty element, hence the string.Empty in
        // expected arrays.
        return reader.ReadToEnd().Split(Environment.NewLine);
    }

    protected static string ReadAll(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    protected static IEnumerable<LogEntry> Console(string token) => EngineLog.Captured().Where(e => e.Message.Contains(token, StringComparison.Ordinal));

    public void Dispose()
    {
        Diagnostic.ResetForTests();
        EngineSeams.Reset();
        QXApplication.ID_MainThread = 0;
        QXApplication.StartupTime = 0;
        EngineLog.WriteToStandardOutput = true;
        try
        {
            // A folder that cannot be removed because of an IOException is left behind rather than
            // failing the test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
