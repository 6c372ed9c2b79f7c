using Engine;
namespace ZORuvav.Extensions.GameDebug;

/// <summary>The actions behind the shortcut bar's buttons; the script layer registers them. Main thread, not locked.</summary>
public sealed class DebugActionMgr
{
    static DebugActionMgr() => ProcessState.Register(ResetForRun);

    private static DebugActionMgr? s_instance;

    private readonly Dictionary<ACTION_TYPE, Action> _actions = [];

#pragma warning disable CA1707, IDE1006, CA1711 // Names as the script layer uses them.
    public enum ACTION_TYPE
    {
        ACTION_RECONNECTION = 0,
        ACTION_SHOW_TEST_SETTING_DAILOG = 1,
        ACTION_CheckObject = 2,
        ACTION_CheckCache = 3,
    }
#pragma warning restore CA1707, IDE1006, CA1711

    public static DebugActionMgr getInstance() => s_instance ??= new DebugActionMgr();

    /// <summary>Sets or replaces the action of <paramref name="type"/>.</summary>
    public void addAction(ACTION_TYPE type, Action action) => _actions[type] = action;

    public Action? getAction(ACTION_TYPE type) => _actions.GetValueOrDefault(type);

    internal static void ResetForRun() => s_instance = null;
}
