using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The framework's system manager, on the application's scene object for the whole process: starts the
/// services in order, hands work from other threads to the main thread, runs the key actions and the
/// end-of-frame queue of expensive jobs. Main thread only, except <see cref="AddTaskInMainThread"/>,
/// <see cref="RemoveTaskInMainThread"/> and the <see cref="TaskInMainThread"/> event.
/// </summary>
public partial class SystemManager : QXBehaviour
{
    static SystemManager() => ProcessState.Register(ResetForTests);

    private const int StageShownSweepDelayFrames = 5;

    private static SystemManager? s_instance;
    private static int s_rawWidth;
    private static int s_rawHeight;

    private TaskQueue? _taskQueue;

    /// <summary>False from the first frame until the start-up routine has finished.</summary>
    public bool initialized { get; protected set; }

    /// <summary>Run when Escape goes down, at most once per <see cref="IntervalTimeKeyEvent"/>; set by the script layer.</summary>
    public Action? KeyEvent_Esc_Action { get; set; }

    /// <summary>Run when F1 goes down, sharing the interval with Escape; set by the script layer.</summary>
    public Action? KeyEvent_F1_Action { get; set; }

    /// <summary>Seconds of real time that must pass between two key actions.</summary>
    public float IntervalTimeKeyEvent { get; set; } = 1.0f;

    /// <summary>Engine real time (seconds) of the last key action; 0 at start.</summary>
    public float lastTimeResposeKeyEvent { get; set; }

    /// <summary>The system pop-up layer, made at creation; rooted by the client system once it binds its game context.</summary>
    public PopManager? PopManager { get; protected set; }

    /// <summary>The single system manager; null before one was made.</summary>
    public static SystemManager? getInstance() => s_instance;

    /// <summary>Logs and starts the routine that shows the first stage once start-up has finished.</summary>
    public virtual void EnterGame()
    {
        Diagnostic.Log("SystemManager EnterGame");
        SceneCoroutine.StartCoroutine(this, EnterFirstStage());
    }

    /// <summary>Queues an expensive job for the end-of-frame queue, most urgent (lowest number) first.</summary>
    /// <exception cref="InvalidOperationException">Called off the main thread; nothing is queued.</exception>
    public void PostExpensiveTask(EngineObject? lifecircleObj, string taskName, Action taskAction, int priority)
    {
        if (!QXApplication.IsMainThread())
        {
            throw new InvalidOperationException("PostExpensiveTask只能由主线程调用");
        }

        _taskQueue?.PostTask(lifecircleObj, taskName, taskAction, priority);
    }

    public virtual bool EnableShaderManager() => true;

    /// <summary>Has the engine sweep unreferenced assets 5 frames from now.</summary>
    public virtual void StageShownNotify(Type stageType)
    {
        _ = stageType;
        StartRoutine(DelayUnloadUnusedAssets(StageShownSweepDelayFrames));
    }

    /// <summary>Waits <paramref name="delayFrame"/> frames, then runs the engine's sweep of unreferenced assets and waits for it.</summary>
    public static IEnumerator DelayUnloadUnusedAssets(int delayFrame)
    {
        for (var i = 0; i < delayFrame; i++)
        {
            yield return null;
        }

        yield return Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Disposes unreferenced handles (and empties the asset cache when <paramref name="ccache"/>), collects,
    /// then has the asset service finish its loads and sweep unused assets, and waits until it is done.
    /// </summary>
    public virtual IEnumerator UnloadUnusedAsset(bool ccache)
    {
        var service = Services.GetAssetService();
        service?.UnloadUnusedLoadedAsset();
        if (ccache)
        {
            service?.ClearCacheAssets();
        }

        yield return null;
        GC.Collect();
        yield return null;
        service?.RequestUnloadSceneUnusedAsset();
        Diagnostic.Log("SystemManager UnloadUnusedAsset begin");
        while (service is not null && service.AssetUnloading)
        {
            yield return null;
        }

        Diagnostic.Log("SystemManager UnloadUnusedAsset end");
    }

    /// <summary>Records the display's current resolution, once per process.</summary>
    public void InitRawResolution()
    {
        if (s_rawWidth != 0)
        {
            return;
        }

        var resolution = Screen.CurrentResolution;
        s_rawWidth = resolution.Width;
        s_rawHeight = resolution.Height;
        Diagnostic.Log("Raw Resolution: " + s_rawWidth + "x" + s_rawHeight);
    }

    /// <summary>The recorded display width; 0 until recorded.</summary>
    internal static int RawWidth => s_rawWidth;

    /// <summary>The recorded display height; 0 until recorded.</summary>
    internal static int RawHeight => s_rawHeight;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance = this;
        PopManager = new PopManager();

        _taskQueue = new TaskQueue();
        Diagnostic.Log("SystemManager Awake");
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Diagnostic.Log("SystemManager Start");
        initialized = false;
        SceneCoroutine.StartCoroutine(this, InitSystem());
    }

    /// <summary>Main-thread tasks, the native bridge's queue, then the Escape and F1 actions.</summary>
    protected override void OnFrame()
    {
        RunTasksInMainThread();
        ProxySDK.Update();
        var now = (float)Time.RealtimeSinceStartup;
        TryKeyAction(KeyCode.Escape, KeyEvent_Esc_Action, now);
        TryKeyAction(KeyCode.F1, KeyEvent_F1_Action, now);
    }

    protected override void OnLateFrame() => _taskQueue?.OnLateFrame();

    /// <summary>Waits a frame at a time until start-up has finished.</summary>
    protected virtual IEnumerator EnterFirstStage()
    {
        while (!initialized)
        {
            yield return null;
        }
    }

    /// <summary>Forgets the single instance and the recorded resolution, for a fresh engine in tests.</summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        s_rawWidth = 0;
        s_rawHeight = 0;
    }

    private void TryKeyAction(KeyCode key, Action? action, float now)
    {
        // Both keys share one timestamp, so after Escape ran, F1 in the same frame waits too.
        if (action is not null && Input.GetKeyDown(key) && now - lastTimeResposeKeyEvent > IntervalTimeKeyEvent)
        {
            lastTimeResposeKeyEvent = now;
            action();
        }
    }
}
