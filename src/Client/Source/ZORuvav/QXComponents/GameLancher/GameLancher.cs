using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// The alternate launcher: placed on a scene object, it loads the module stored with the content update and
/// adds the module's "Application" component to its object, or else the component of the packaged template
/// "Prefabs/AppScript"; then it removes itself. It keeps errors and exceptions of the engine console in
/// "GameLancherLog.txt" under the storage folder while it lives.
/// </summary>
public class GameLancher : Component
{
    /// <summary>The packaged template used when the stored module cannot be.</summary>
    public const string AppTemplatePath = "Prefabs/AppScript";

    /// <summary>The log file's name under the storage folder.</summary>
    public const string LogFileName = "GameLancherLog.txt";

    private AssemblyLoader? _assemLoader;
    private GLLogger? _logger;

    /// <summary>The loaded module's type (or null) from the loader: its component, or the template's.</summary>
    public void OnAssemblyLoaded(Type? appType)
    {
        if (appType is not null && _assemLoader?.AssemblyError is null)
        {
            if (typeof(Component).IsAssignableFrom(appType) && !appType.IsAbstract)
            {
                SceneObject.AddComponent(appType);
                Destroy(this);
                return;
            }

            // A type the engine cannot add would end the launch with nothing: fall back as for any failure.
            EngineLog.Error(" " + appType.FullName + " is no component");
            LoadAppFromPkg();
            return;
        }

        EngineLog.Error(_assemLoader?.AssemblyError ?? string.Empty);
        LoadAppFromPkg();
    }

    /// <summary>Adds the type of the packaged template's first component (its transform aside), then removes the launcher.</summary>
    public void LoadAppFromPkg()
    {
        if (Resources.Load(AppTemplatePath, typeof(SceneObject)) is not SceneObject template)
        {
            EngineLog.Error(" load application object error ");
            return;
        }

        var component = Array.Find(template.GetComponents<Component>(), c => c is not Engine.Transform);
        if (component is not null)
        {
            SceneObject.AddComponent(component.GetType());
        }

        Destroy(this);
    }

    /// <summary>Errors and exceptions of the engine console go to the launcher's log.</summary>
    public void HandleLogError(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
        {
            _logger?.WriteLog(condition);
        }
        else if (type == LogType.Exception)
        {
            _logger?.WriteLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Engine Exception condition={0} \n stackTrace={1}", condition, stackTrace));
        }
    }

    protected override void OnCreated()
    {
        _logger = new GLLogger(GameEnvironment.StoragePath + LogFileName);
        Application.LogMessageReceived += HandleLogError;
        _assemLoader = SceneObject.AddComponent<AssemblyLoader>();
        _assemLoader.AssemblyLoadedCb = OnAssemblyLoaded;
    }

    protected override void OnDestroyed()
    {
        Application.LogMessageReceived -= HandleLogError;
        _logger?.Shutdown();
        _logger = null;
    }
}
