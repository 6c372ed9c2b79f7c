using Engine;

namespace ZORuvav;

/// <summary>The client's application component: build-dependent logging, then the client system manager. Main thread only.</summary>
public class ClientApplication : QXApplication
{
    /// <summary>Starts at the client's first stage unless the scene names another (an application added by type alone has no scene data).</summary>
    public ClientApplication() => firstStage = ClientBoot.FirstStage;

    protected override void OnCreated()
    {
        base.OnCreated();
        EngineLog.Log("ClientApplication Awake");

        var mode = Build.mode;
        EngineLog.SetStackTraceMode(LogType.Log, StackTraceMode.None);
        EngineLog.SetStackTraceMode(LogType.Warning, mode is Build.BuildMode.Dev or Build.BuildMode.Test ? StackTraceMode.ScriptOnly : StackTraceMode.None);
        EngineLog.SetStackTraceMode(LogType.Error, StackTraceMode.ScriptOnly);

        // Release writes no log at all: with the engine logger off every framework log level returns at once.
        var on = mode != Build.BuildMode.Release;
        EnableReporter(on);
        EnableProfiler(on);
        EngineLog.Enabled = on;

        var system = CreateSystemManager<ClientGameSystem>();
        system.firstStage = firstStage;
    }

    protected override void OnFirstFrame()
    {
        Diagnostic.Log("ClientApplication Start", true);
        base.OnFirstFrame();
    }
}
