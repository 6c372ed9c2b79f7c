using System.Globalization;
using System.Text;
using Engine;
using ZORuvav;

/// <summary>
/// Entry type of the sample logic module. The client reaches its public static members by name; each
/// one records the call (for tests and the scene dump) and logs it. Main thread.
/// </summary>
public static partial class Main
{
    private static readonly Lock s_lock = new();
    private static readonly List<string> s_calls = [];
    private static long s_updateCount;

    /// <summary>Written by the client's debug menu at every switch.</summary>
    public static bool debug_open;

    /// <summary>The launcher component given at the hand-over.</summary>
    public static Component? Behaviour { get; private set; }

    /// <summary>The launcher's scene object given at the hand-over.</summary>
    public static SceneObject? Root { get; private set; }

    /// <summary>The current stage's transform.</summary>
    public static Transform? StageTransform { get; private set; }

    /// <summary>The current stage's name.</summary>
    public static string? StageName { get; private set; }

    /// <summary>Frames stepped since the hand-over.</summary>
    public static long UpdateCount => Interlocked.Read(ref s_updateCount);

    /// <summary>The calls received so far, oldest first ("Update" only once: it comes every frame).</summary>
    public static IReadOnlyList<string> Calls
    {
        get
        {
            lock (s_lock)
            {
                return [.. s_calls];
            }
        }
    }

    public static void SetMainBehaviour(Component behaviour)
    {
        Behaviour = behaviour;
        Record("SetMainBehaviour(" + behaviour?.GetType().Name + ")");
    }

    public static void Init()
    {
        Record("Init(" + ModuleVersion + ")");
        GameLanch.Track("module_init", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), new Dictionary<string, System.Text.Json.Nodes.JsonNode?> { ["version"] = ModuleVersion });

        // The splash may close once the script layer runs.
        SplashBehaviour.RequestDispose(null);
    }

    public static void AddComponent(SceneObject sceneObject)
    {
        Root = sceneObject;
        Record("AddComponent(" + sceneObject?.Name + ")");
        PlayMusic(sceneObject);
    }

    public static void Update()
    {
        if (Interlocked.Increment(ref s_updateCount) == 1)
        {
            Record("Update");
        }

        // Debug key: a sample dialog over the current stage; a press outside it closes it.
        if (Input.GetKeyDown(KeyCode.F2))
        {
            ShowSampleDialog();
        }

        // Debug key: the scene inspector, once.
        if (Input.GetKeyDown(KeyCode.F3))
        {
            ShowSceneInspector();
        }
    }

    /// <summary>Places the packaged scene inspector panel unless one is open; returns the panel.</summary>
    public static SceneObject? ShowSceneInspector()
    {
        var open = SceneObject.Find(ZSceneHierarchy.SceneInspectorName);
        if (open.Exists())
        {
            return open;
        }

        Record("ShowSceneInspector");
        var template = Resources.Load<SceneObject>("Prefabs/SceneInspectorPanel");
        return template is null ? null : EngineObject.Instantiate(template);
    }

    /// <summary>Opens the sample two-button dialog over the current stage (for tests and tools).</summary>
    public static Dialog? ShowSampleDialog()
    {
        Record("ShowSampleDialog");
        return DialogUtils.ShowTxtDialog("A dialog of the sample module over the current stage.", false, null, null, false, false);
    }

    public static void callobj(string className, string method, SceneObject sceneObject, string value, string value1)
    {
        Record($"callobj({className},{method},{sceneObject?.Name},{value},{value1})");
        TakePanel(className, sceneObject);
    }

    public static void callfunc(string className, string method, string value, string value1)
    {
        Record($"callfunc({className},{method},{value},{value1})");
    }

    public static void OnApplicationPause(int paused)
    {
        Record("OnApplicationPause(" + paused.ToString(CultureInfo.InvariantCulture) + ")");
    }

    public static void OnApplicationFocus(int focused)
    {
        Record("OnApplicationFocus(" + focused.ToString(CultureInfo.InvariantCulture) + ")");
    }

    public static void SetMainTransform(Transform transform)
    {
        StageTransform = transform;
        Record("SetMainTransform(" + transform?.SceneObject.Name + ")");
    }

    public static void SetStageName(string name)
    {
        StageName = name;
        Record("SetStageName(" + name + ")");
    }

    /// <summary>The sample's answers are UTF-8 text: decoded and handed to the caller's callback.</summary>
    public static void DeserializeData(byte[] data, Action<string> success, string text)
    {
        Record("DeserializeData(" + (data?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + ")");
        success?.Invoke(data is null ? text : Encoding.UTF8.GetString(data));
    }

    private static void Record(string call)
    {
        lock (s_lock)
        {
            s_calls.Add(call);
        }

        Diagnostic.Log("[zmhotfix] Main." + call, true);
    }
}
