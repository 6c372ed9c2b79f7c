using Client.Tests.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Client.Tests.Base;

/// <summary>
/// A fresh headless engine (one frame = 1/30 s) on top of the log fixture, knowing the client's component
/// types as a run does once the boot entry registered them; the console is cleared.
/// </summary>
public abstract class EngineFixture : DiagnosticFixture, IDisposable
{
    protected EngineFixture(double stepSeconds = 1.0 / 30.0)
    {
        Host = new HeadlessHost(stepSeconds);
        Engine.Serialization.TypeRegistry.RegisterAssembly(typeof(ZORuvav.ClientBoot).Assembly);
        EngineLog.ClearCaptured();
    }

    protected HeadlessHost Host { get; }

    protected static IEnumerable<LogEntry> Errors => EngineLog.Captured().Where(e => e.Type is LogType.Error or LogType.Exception);

    void IDisposable.Dispose()
    {
        Host.Dispose();
        Dispose();
    }
}
