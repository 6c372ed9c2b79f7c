using System.Collections;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// The client's system manager: after the framework's services it hooks the engine's log stream and binds
/// the game context; it also carries the focus and pause callbacks of the script layer. Main thread only,
/// except <see cref="HandleLog"/>, which runs on the thread that wrote the console entry.
/// </summary>
public class ClientGameSystem : ScriptGameSystem
{
    private volatile Action<string, string>? _funcExceptionCallbackLog;
    private bool _logHooked;
    private Action? _restartTask;
    private Action? _restartConfirm;

    /// <summary>The single system manager as a <see cref="ClientGameSystem"/>; null when there is none or it is another kind.</summary>
    public static new ClientGameSystem? Instance => getInstance() as ClientGameSystem;

    /// <summary>Receives console entries (text, kind) once set; see <see cref="HandleLog"/>.</summary>
    public Action<string, string>? funcExceptionCallbackLog => _funcExceptionCallbackLog;

    /// <summary>The <see cref="GameContext"/> on this scene object, found when the context is bound.</summary>
    public GameContext? gameContext { get; private set; }

    /// <summary>The scene-object pools of the script layer; set and read by it only.</summary>
    public SceneObjectPoolManager? poolManager { get; set; }

    /// <summary>Called with the new focus after it was logged; set by the script layer.</summary>
    public Action<bool>? OnApplicationFocusCallback { get; set; }

    /// <summary>Called with the new pause state after it was logged; set by the script layer.</summary>
    public Action<bool>? OnApplicationPauseCallback { get; set; }

    public override bool EnableShaderManager() => true;

    /// <summary>
    /// Queues to the main thread the modal confirm-only system dialog "Please restart the game", whose
    /// confirmation quits with code 10001. Any thread.
    /// </summary>
    public void Restart() => TaskInMainThread += _restartTask ??= ShowRestartDialog;

    public void SetExceptionCallbackLog(Action<string, string>? callBack) => _funcExceptionCallbackLog = callBack;

    public static void HandleSchedulerException(Exception obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Diagnostic.Level_Error("Scheduler Exception condition={0} \n stackTrace={1}", obj, obj.StackTrace);
    }

    /// <summary>
    /// The engine log-stream handler: exceptions go to the framework log and the callback; errors, warnings and
    /// information lines only to the callback, with "LogTypeError", "LogTypeWarning" or "LogTypeLog". Any thread.
    /// </summary>
    public void HandleLog(string condition, string stackTrace, LogType type)
    {
        var callback = _funcExceptionCallbackLog;
        switch (type)
        {
            case LogType.Exception:
                Diagnostic.Level_Error("Engine Exception condition={0} \n stackTrace={1}", condition, stackTrace);
                callback?.Invoke(condition, stackTrace);
                break;
            case LogType.Error:
                callback?.Invoke(condition, "LogTypeError");
                break;
            case LogType.Warning:
                callback?.Invoke(condition, "LogTypeWarning");
                break;
            case LogType.Log:
                callback?.Invoke(condition, "LogTypeLog");
                break;
            default:
                break;
        }
    }

    /// <summary>Logs "OnApplicationFocus hasFocus=" and the flag, then runs the focus callback when set.</summary>
    public void OnFocusChanged(bool hasFocus)
    {
        Diagnostic.Log("OnApplicationFocus hasFocus=" + hasFocus);
        OnApplicationFocusCallback?.Invoke(hasFocus);
    }

    /// <summary>Logs "OnApplicationPause pauseStatus=" and the flag, then runs the pause callback when set.</summary>
    public void OnPauseChanged(bool pauseStatus)
    {
        Diagnostic.Log("OnApplicationPause pauseStatus=" + pauseStatus);
        OnApplicationPauseCallback?.Invoke(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus) => OnFocusChanged(hasFocus);

    protected override void OnApplicationPause(bool paused) => OnPauseChanged(paused);

    /// <summary>The framework's services, then the image download service, the client's log hook and game context.</summary>
    protected override IEnumerator Initialize()
    {
        yield return base.Initialize();

        Diagnostic.Log("initDownloadService");
        yield return StartService(typeof(DownloadService));
        Diagnostic.Log("Initialize InitSetting!");
        if (!_logHooked)
        {
            Application.LogMessageReceived += HandleLog;
            _logHooked = true;
        }

        yield return BindGameContext();
        Diagnostic.Log("Initialize ok!");
    }

    protected override void OnDestroyed()
    {
        if (_logHooked)
        {
            Application.LogMessageReceived -= HandleLog;
            _logHooked = false;
        }

        base.OnDestroyed();
    }

    private void ShowRestartDialog() =>
        DialogUtils.ShowConfirmDialog("Please restart the game", true, _restartConfirm ??= () => QXApplication.Quit(10001), true, false);

    private IEnumerator BindGameContext()
    {
        Diagnostic.Log("initGameContext start");
        gameContext = SceneObject.GetComponent<GameContext>();
        if (gameContext?.UIList is { } uiList)
        {
            UIOverlay.Instance.TopCanvas = uiList.SceneObject.GetComponent<Canvas>();
        }

        PopManager?.Initialize(gameContext?.PopList);

        // Asking starts a widget's load; each costs at most one frame, its load is not awaited.
        if (UIOverlay.Instance.Tips is null)
        {
            yield return null;
        }

        if (UIOverlay.Instance.SimpleTips is null)
        {
            yield return null;
        }

        Diagnostic.Log("initGameContext end");
    }
}
