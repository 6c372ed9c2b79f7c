using Engine;

namespace ZORuvav;

/// <summary>
/// The application component of the boot scene: records the start-up time and the main thread, sets the
/// frame rate and makes the system manager on its own scene object. Main thread only, except the statics
/// marked otherwise.
/// </summary>
public partial class QXApplication : QXBehaviour
{
    static QXApplication() => ProcessState.Register(static () => { OnApplicationExitCB = null; QuitHandle = null; });

#pragma warning disable CA1051, IDE1006 // Scene data of the boot scene, set on the component.
    /// <summary>Stage-type name of the first stage.</summary>
    public string firstStage = string.Empty;

    /// <summary>The debug menu placed in the boot scene; may be absent.</summary>
    public DebugCanvas? profiler;

    /// <summary>The log viewer's scene object; may be absent.</summary>
    public SceneObject? reporterNode;

    /// <summary>Set in the scene; not read by the framework.</summary>
    public Component? poolManager;

    /// <summary>Set in the scene; not read by the framework.</summary>
    public SceneObject? sound;
#pragma warning restore CA1051, IDE1006

    /// <summary>Run by <see cref="Quit"/> before quitting; set by the script layer.</summary>
    public static Action? OnApplicationExitCB { get; set; }

    /// <summary>Replaces the engine's quit in <see cref="Quit"/> when set; takes the exit code.</summary>
    public static Action<int>? QuitHandle { get; set; }

    /// <summary>The system manager made by <see cref="CreateSystemManager(Type)"/>.</summary>
    public SystemManager? gameSystem { get; private set; }

    /// <summary>
    /// Logs the exit, runs <see cref="OnApplicationExitCB"/> when set, then <see cref="QuitHandle"/> when set,
    /// else asks the engine to quit with <paramref name="code"/>.
    /// </summary>
    public static void Quit(int code)
    {
        Diagnostic.Log("QXApplication.ForceExit:" + code);
        var exit = OnApplicationExitCB;
        if (exit is not null)
        {
            Diagnostic.Log("TessaryApplication Confirm_Quit");
            exit();
        }

        var handle = QuitHandle;
        if (handle is not null)
        {
            handle(code);
        }
        else
        {
            Application.Quit(code);
        }
    }

    /// <summary>Adds a system manager of <paramref name="type"/> to this scene object; its creation hook runs inside the call.</summary>
    /// <exception cref="ArgumentException">The type is no <see cref="SystemManager"/>.</exception>
    public virtual SystemManager CreateSystemManager(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SystemManager).IsAssignableFrom(type))
        {
            throw new ArgumentException("not a system manager: " + type.FullName, nameof(type));
        }

        gameSystem = (SystemManager)SceneObject.AddComponent(type);
        return gameSystem;
    }

    /// <summary>As <see cref="CreateSystemManager(Type)"/> for T.</summary>
    public virtual T CreateSystemManager<T>()
        where T : SystemManager => (T)CreateSystemManager(typeof(T));

    public SystemManager? getSystemManager() => gameSystem;

    /// <summary>Sets the debug menu's scene object active or inactive; nothing when it is absent.</summary>
    public void EnableProfiler(bool enable)
    {
        if (profiler.Exists())
        {
            profiler!.SceneObject.SetActive(enable);
        }
    }

    /// <summary>Sets the log viewer's scene object active or inactive; nothing when it is absent.</summary>
    public void EnableReporter(bool enable)
    {
        if (reporterNode.Exists())
        {
            reporterNode!.SetActive(enable);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        StartupTime = EngineSeams.UtcNow().Ticks / TimeSpan.TicksPerMillisecond - (long)(EngineSeams.RealtimeSinceStartup() * 1000.0);
        ID_MainThread = Environment.CurrentManagedThreadId;
        Application.TargetFrameRate = 30;
        EngineLog.Log("QXApplication Awake ID_MainThread:" + ID_MainThread);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Diagnostic.Log("QXApplication Start", true);
    }

    protected override void OnDestroyed()
    {
        Diagnostic.Shutdown();
        base.OnDestroyed();
    }
}
