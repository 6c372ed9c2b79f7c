using Engine;

namespace ZORuvav;

/// <summary>
/// A callback wrapper that stands for a callback bound to an engine object; delivery skips it once that
/// object is gone, as it skips a delegate whose own target is a destroyed engine object.
/// </summary>
internal interface ICallbackOwner
{
    /// <summary>The object the wrapped callback belongs to; null when it belongs to none.</summary>
    EngineObject? CallbackOwner { get; }

    /// <summary>Whether the wrapped callback's owner is gone.</summary>
    bool OwnerGone { get; }
}
