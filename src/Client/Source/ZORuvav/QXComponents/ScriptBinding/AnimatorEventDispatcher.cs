using Engine;

namespace RORariduv.ScriptBinding;

/// <summary>
/// Placed on an animator state when the animation is authored: reports entering and leaving the state to the
/// <see cref="AnimatorEventNotifiler"/> of the animated object, with the authored action and parameters.
/// Enter reports the state's short-name hash and its speed, exit the full-path hash. Main thread only.
/// </summary>
public class AnimatorEventDispatcher : StateMachineBehaviour
{
#pragma warning disable CA1051, IDE1006 // Authored data of animator controllers.
    public string action = string.Empty;

    public int paramInt;

    public float paramFloat;

    public string paramString = string.Empty;

    /// <summary>The animator's state record of the last reported enter or exit.</summary>
    [NonSerialized]
    public AnimatorStateInfo currentStateInfo;
#pragma warning restore CA1051, IDE1006

    public string GetAction() => action;

    public string GetParamString() => paramString;

    public int GetParamInt() => paramInt;

    public float GetParamFloat() => paramFloat;

    /// <summary>The animation system's name hash of <see cref="action"/>.</summary>
    public int GetActionHash() => Animator.StringToHash(action ?? string.Empty);

    /// <summary>The animation system's name hash of <see cref="paramString"/>.</summary>
    public int GetParamStringHash() => Animator.StringToHash(paramString ?? string.Empty);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Notifier(animator) is { } notifier)
        {
            currentStateInfo = stateInfo;
            notifier.OnAnimatorStateEnter(this, stateInfo.ShortNameHash, stateInfo.Speed);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Notifier(animator) is { } notifier)
        {
            currentStateInfo = stateInfo;
            notifier.OnAnimatorStateExit(this, stateInfo.FullPathHash);
        }
    }

    private static AnimatorEventNotifiler? Notifier(Animator animator) =>
        animator.Exists() ? animator.SceneObject.GetComponent<AnimatorEventNotifiler>() : null;
}
