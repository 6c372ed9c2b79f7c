using Engine;

namespace ZORuvav;

/// <summary>
/// Hands an engine object to a callback of another asset type: the object itself, its component of that
/// type, or for a component its scene object or a sibling component.
/// </summary>
internal sealed class ConvertingCallback<T> : ICallbackOwner
    where T : EngineObject
{
    private readonly AssetLoadCallback<T> _callback;

    public ConvertingCallback(AssetLoadCallback<T> callback)
    {
        _callback = callback;
    }

    public EngineObject? CallbackOwner => _callback.Target as EngineObject ?? (_callback.Target as ICallbackOwner)?.CallbackOwner;

    public bool OwnerGone => CallbackTargets.IsGone(_callback);

    /// <exception cref="InvalidCastException">A present object that is no T, scene object or component ("AssetLoad Callback type mismatch").</exception>
    public void Invoke(EngineObject? asset, string bundlePath)
    {
        if (asset is null)
        {
            // A failed load is told as such, not as a type mismatch.
            _callback(null, bundlePath);
            return;
        }

        var converted = asset switch
        {
            T same => same,
            SceneObject sceneObject => sceneObject.GetComponent(typeof(T)) as T,
            Component component when typeof(T) == typeof(SceneObject) => component.SceneObject as T,
            Component component => component.SceneObject.GetComponent(typeof(T)) as T,
            _ => throw new InvalidCastException("AssetLoad Callback type mismatch"),
        };

        _callback(converted, bundlePath);
    }
}
