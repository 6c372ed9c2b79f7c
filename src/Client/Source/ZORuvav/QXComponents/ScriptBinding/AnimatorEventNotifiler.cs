using Engine;

namespace RORariduv.ScriptBinding;

/// <summary>Passes the animator-state notifications of its animated object to the binder's proxy. Main thread only.</summary>
public class AnimatorEventNotifiler : EventNotifier
{
    public void OnAnimatorStateEnter(AnimatorEventDispatcher dispatcher, int stateHash, float length) =>
        Proxy()?.OnAnimatorStateEnter(dispatcher, stateHash, length);

    public void OnAnimatorStateExit(AnimatorEventDispatcher dispatcher, int stateHash) =>
        Proxy()?.OnAnimatorStateExit(dispatcher, stateHash);

    // Without a binder nothing is forwarded.
    private IScriptBehaviourProxy? Proxy() => binder.Exists() ? binder!.proxy : null;
}
