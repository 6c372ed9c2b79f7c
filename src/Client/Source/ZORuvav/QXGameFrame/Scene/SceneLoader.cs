using System.Collections;
using Engine;
using Engine.Scenes;

namespace ZORuvav;

/// <summary>
/// The scene loader service: loads a scene from bundle "scene/" + name through the asset service and reports
/// every scene the engine has loaded. Main thread only.
/// </summary>
public class SceneLoader : ServiceBehaviour, ISceneLoad
{
    private IAssetService? _assetService;
    private EventHandler? _sceneLoadHandler;
    private bool _subscribed;

    /// <summary>Raised for every scene the engine has loaded, with the loader as sender.</summary>
    public event EventHandler SceneLoadEndHandler
    {
        add => _sceneLoadHandler += value;
        remove => _sceneLoadHandler -= value;
    }

    /// <summary>The asset service is loading (a scene included); false without one.</summary>
    public bool Loading => _assetService?.Loading ?? false;

    /// <summary>Asks the asset service for the scene <paramref name="scene"/> of bundle "scene/" + <paramref name="scene"/>.</summary>
    /// <exception cref="InvalidOperationException">The loader has not been started (no asset service).</exception>
    public void LoadScene(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var service = _assetService ?? throw new InvalidOperationException("SceneLoader has no asset service");
        service.loadLevel("scene/" + scene, scene);
    }

    /// <summary>Takes the asset service, then registers as <see cref="ISceneLoad"/>.</summary>
    public override IEnumerator BindService()
    {
        _assetService = Services.GetAssetService();
        Services.AddService<ISceneLoad>(this);
        yield break;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!_subscribed)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }

        base.OnDestroyed();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Diagnostic.Log("SceneLoader OnSceneLoaded:" + scene + " mode:" + mode);
        _sceneLoadHandler?.Invoke(this, EventArgs.Empty);
    }
}
