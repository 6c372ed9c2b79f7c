using Engine;

namespace RORariduv.ScriptBinding;

/// <summary>Passes engine notifications of its object to a binder's proxy.</summary>
public abstract class EventNotifier : Component
{
#pragma warning disable CA1051, IDE1006 // Authored data of templates.
    /// <summary>The binder whose proxy receives the notifications.</summary>
    public ScriptBehaviourBinder? binder;
#pragma warning restore CA1051, IDE1006
}
