using System.Reflection;
using Engine;

namespace ZORuvav;

/// <summary>
/// The one place where the system calls into the script layer: holds the loaded module's "Main", makes the
/// hand-over, calls "Update" every frame and forwards pause, focus, stage changes and the debug switch.
/// Every call goes by name to a public static member of "Main"; what a member throws goes back to the
/// caller. Main thread only.
/// </summary>
public class ScriptRuntimeWrapper : SceneSingleton<ScriptRuntimeWrapper>
{
    public const string BUILD_NAME_KEY = "BUILD_NAME_KEY";
    public const string BUILD_MODE_KEY = "BUILD_MODE_KEY";
    public const string CONFIG_ROOT_URL_KEY = "CONFIG_ROOT_URL_KEY";
    public const string API_URL_KEY = "API_URL_KEY";

    private const BindingFlags StaticMember = BindingFlags.Public | BindingFlags.Static;

    // Members found missing, each logged once.
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);

    // The current stage's name, and the "Main" that was last told the current stage (null: none was).
    private string _stageName = string.Empty;
    private Type? _stageToldTo;

    // Members of the entry type looked up so far (null: it has none by that name), for the type in _membersOf.
    private readonly Dictionary<string, MethodInfo?> _members = new(StringComparer.Ordinal);
    private Type? _membersOf;
    private MethodInfo? _boundUpdateMethod;
    private Action? _boundUpdate;

#pragma warning disable CA1051 // The launcher writes it directly.
    /// <summary>The entry type "Main" of the loaded module; null until the launcher sets it.</summary>
    public Type? main;

    /// <summary>"Update" of "Main", looked up at the hand-over; null when "Main" has none.</summary>
    public MethodInfo? mainUpdate;

    /// <summary>The current stage's transform.</summary>
    public Transform? mainTransform;
#pragma warning restore CA1051

    /// <summary>False until the hand-over, then true.</summary>
    public bool isGameStart { get; private set; }

    public void SetMainType(Type? type) => main = type;

    public Type? GetMainType() => main;

    public Transform? GetMainTransform() => mainTransform;

    /// <summary>
    /// The hand-over, once per process: applies the game-start configuration, persists the build and server keys, then calls "SetMainBehaviour"
    /// (the launcher), "Init" and "AddComponent" (the launcher's scene object) and looks up "Update"; a login
    /// panel held by the launcher is handed over last.
    /// </summary>
    /// <exception cref="MissingMethodException">"Main" lacks one of the three hand-over members.</exception>
    public void EnterGame()
    {
        if (isGameStart)
        {
            Diagnostic.Warn("ScriptRuntimeWrapper EnterGame: the script layer was entered already");
            return;
        }

        isGameStart = true;

        GameInitConfig.initConfig();
        Prefs.SetString(BUILD_NAME_KEY, Build.BuildName);
        Prefs.SetInt(BUILD_MODE_KEY, (int)Build.mode);
        Prefs.SetString(CONFIG_ROOT_URL_KEY, GameLanch.configRootUrl);
        Prefs.SetString(API_URL_KEY, GameLanch.apiUrl);
        if (main is not null)
        {
            // A module entered after a stage was shown missed that stage's notifications: it gets them now, once.
            if (_stageToldTo != main && mainTransform.Exists())
            {
                SetMainTransform(mainTransform);
                SetStageName(_stageName);
            }

            var launcher = GameLanch.instance;
            CallHandOver("SetMainBehaviour", launcher);
            CallHandOver("Init");
            CallHandOver("AddComponent", launcher.SceneObject);
            mainUpdate = main.GetMethod("Update", StaticMember, Type.EmptyTypes);
        }

        if (GameLanch.Instance is { } held && held.loginPanelObj.Exists())
        {
            ScriptCallBridge.callSceneObject("LoginPanelBehaviour", string.Empty, held.loginPanelObj, string.Empty, string.Empty);
        }
    }

    /// <summary>
    /// After a hand-over that threw: forgets the module's "Main", so nothing more reaches it, and allows
    /// the next hand-over (of the module the launcher falls back to).
    /// </summary>
    internal void AbandonHandOver()
    {
        isGameStart = false;
        main = null;
        mainUpdate = null;
    }

    /// <summary>Calls "callfunc" of "Main" after the hand-over; else nothing.</summary>
    public void callfunc(string className, string method, string value, string value1)
    {
        if (isGameStart && main is not null)
        {
            Call("callfunc", className, method, value, value1);
        }
    }

    /// <summary>Calls "callobj" of "Main" after the hand-over; else nothing.</summary>
    public void callSceneObject(string className, string method, SceneObject? sceneObject, string value, string value1)
    {
        if (isGameStart && main is not null)
        {
            Call("callobj", className, method, sceneObject, value, value1);
        }
    }

    /// <summary>Keeps the stage's transform and gives it to "Main" once the module is loaded (before the hand-over too).</summary>
    public void SetMainTransform(Transform? transform)
    {
        mainTransform = transform;
        _stageToldTo = main;
        if (main is not null)
        {
            Call("SetMainTransform", transform);
        }
    }

    /// <summary>Gives the stage's name to "Main" once the module is loaded.</summary>
    public void SetStageName(string name)
    {
        _stageName = name ?? string.Empty;
        if (main is not null)
        {
            Call("SetStageName", name);
        }
    }

    /// <summary>Hands a byte answer to "DeserializeData" of "Main" once the module is loaded; else nothing.</summary>
    internal void DeserializeData(byte[] data, Action<string>? action, string text)
    {
        if (main is not null)
        {
            Call("DeserializeData", data, action, text);
        }
    }

    /// <summary>Writes the debug menu's state into the static field "debug_open" of "Main"; nothing without a module.</summary>
    public void setMainDebugOpen(bool flag)
    {
        if (main?.GetField("debug_open", StaticMember) is { } field && field.FieldType == typeof(bool))
        {
            field.SetValue(null, flag);
        }
        else if (main is not null)
        {
            LogMissingOnce("debug_open");
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        isGameStart = false;
    }

    protected override void OnFrame()
    {
        if (isGameStart && main is not null && mainUpdate is not null)
        {
            // Bound once: a reflective call every frame would cost more than most modules' Update.
            if (!ReferenceEquals(_boundUpdateMethod, mainUpdate))
            {
                _boundUpdate = mainUpdate.CreateDelegate<Action>();
                _boundUpdateMethod = mainUpdate;
            }

            _boundUpdate!();
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (isGameStart && main is not null)
        {
            Call("OnApplicationPause", pause ? 1 : 0);
        }
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (isGameStart && main is not null)
        {
            Call("OnApplicationFocus", focus ? 1 : 0);
        }
    }

    /// <summary>A hand-over member: one that is missing is a broken module and stops the hand-over.</summary>
    private void CallHandOver(string name, params object?[] args)
    {
        var method = main!.GetMethod(name, StaticMember)
            ?? throw new MissingMethodException("Main", name);
        method.Invoke(null, args);
    }

    /// <summary>Any other member: one that is missing is logged once and skipped.</summary>
    private void Call(string name, params object?[] args)
    {
        if (!ReferenceEquals(_membersOf, main))
        {
            _members.Clear();
            _membersOf = main;
        }

        if (!_members.TryGetValue(name, out var method))
        {
            method = main!.GetMethod(name, StaticMember);
            _members[name] = method;
        }

        if (method is not null)
        {
            method.Invoke(null, args);
        }
        else
        {
            LogMissingOnce(name);
        }
    }

    private void LogMissingOnce(string name)
    {
        if (_missingLogged.Add(name))
        {
            Diagnostic.Warn("ScriptRuntimeWrapper: Main has no member " + name);
        }
    }
}
