using Engine;

namespace LauncherApp;

/// <summary>The module's start component: it only says that it came up.</summary>
public class Application : Component
{
    public const string CreatedLine = "[launcherapp] Application created";

    protected override void OnCreated() => EngineLog.Log(CreatedLine);
}
