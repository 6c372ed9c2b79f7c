using Engine;

namespace ZORuvav;

/// <summary>
/// A framework component that owns the resources loaded for it: they sit in <see cref="AutoReleaseList"/>
/// and are released, last first, when the component is destroyed. Hooks in engine order: OnCreated,
/// OnEnabled, OnFirstFrame, enable/disable turns, OnDestroyed. Subclasses that extend OnDestroyed call the
/// base last. Main thread only.
/// </summary>
public class QXBehaviour : Component, IReleaseList
{
    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>True once the destruction hook has run; late load completions are dropped then.</summary>
    public bool Destroyed { get; set; }

    private AssetLoadCallback<T> Bind<T>(AssetLoadCallback<T>? cb)
        where T : EngineObject => new BehaviourCallback<T>(this, cb).Invoke;

    protected override void OnCreated()
    {
    }

    protected override void OnFirstFrame()
    {
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled()
    {
    }

    /// <summary>Logs the destruction, releases the release list and sets <see cref="Destroyed"/>.</summary>
    protected override void OnDestroyed()
    {
        Diagnostic.Log("OnDestroy:" + ToString(), true);
        this.DisposeReleaseList();
        Destroyed = true;
    }

    /// <summary>Loads any engine object into this component's release list; the callback is dropped once the component is destroyed.</summary>
    public LoadedAsset? LoadObjectAssetToBehaviour(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb) =>
        ResourceUtil.LoadAssetToReleaseListObject(bundlePath, assetName, Bind(cb), this);

    /// <summary>Loads a scene-object template into this component's release list.</summary>
    public LoadedAsset? LoadSceneObjectAssetToBehaviour(string bundlePath, string assetName, AssetLoadCallback<SceneObject>? cb) =>
        ResourceUtil.LoadAssetToReleaseListSceneObject(bundlePath, assetName, Bind(cb), this);

    /// <summary>Loads a 2D texture into this component's release list.</summary>
    public LoadedAsset? LoadTexture2DAssetToBehaviour(string bundlePath, string assetName, AssetLoadCallback<Texture2D>? cb) =>
        ResourceUtil.LoadTexture2DAssetToReleaseList(bundlePath, assetName, Bind(cb), this);

    /// <summary>Loads a text asset into this component's release list.</summary>
    public LoadedAsset? LoadTextAssetAssetToBehaviour(string bundlePath, string assetName, AssetLoadCallback<TextAsset>? cb) =>
        ResourceUtil.LoadTextAssetAssetToReleaseList(bundlePath, assetName, Bind(cb), this);

    /// <summary>Loads a mesh into this component's release list.</summary>
    public LoadedAsset? LoadMeshAssetToBehaviour(string bundlePath, string assetName, AssetLoadCallback<Mesh>? cb) =>
        ResourceUtil.LoadMeshAssetToReleaseList(bundlePath, assetName, Bind(cb), this);

    /// <summary>The scene object's name: the engine's text form up to the blank before the first "(".</summary>
    public override string ToString()
    {
        var text = base.ToString();
        var open = text.IndexOf('(', StringComparison.Ordinal);
        return open <= 0 ? text : text[..(open - 1)];
    }
}
