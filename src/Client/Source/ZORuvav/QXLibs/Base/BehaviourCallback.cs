using Engine;

namespace ZORuvav;

/// <summary>A load callback bound to a component: delivery skips it, and it does nothing, once the component is destroyed.</summary>
internal sealed class BehaviourCallback<T> : ICallbackOwner
    where T : EngineObject
{
    private readonly QXBehaviour _owner;
    private readonly AssetLoadCallback<T>? _callback;

    public BehaviourCallback(QXBehaviour owner, AssetLoadCallback<T>? callback)
    {
        _owner = owner;
        _callback = callback;
    }

    public EngineObject? CallbackOwner => _owner;

    public bool OwnerGone => _owner.Destroyed || !_owner.Exists();

    public void Invoke(T? asset, string bundlePath)
    {
        if (_owner.Destroyed)
        {
            return;
        }

        _callback?.Invoke(asset, bundlePath);
    }
}
