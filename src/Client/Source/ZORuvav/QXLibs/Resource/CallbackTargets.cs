using Engine;

namespace ZORuvav;

/// <summary>Whether a callback's owner object is gone.</summary>
internal static class CallbackTargets
{
    /// <summary>True for a callback on a destroyed engine object, or a wrapper whose owner is gone.</summary>
    public static bool IsGone(Delegate callback) => callback.Target switch
    {
        EngineObject target => !target.Exists(),
        ICallbackOwner owner => owner.OwnerGone,
        Delegate inner => IsGone(inner),
        _ => false,
    };
}
