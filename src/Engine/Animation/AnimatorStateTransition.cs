namespace Engine;

/// <summary>
/// A way from one state to another: taken in the first frame in which all conditions hold and, with
/// <see cref="HasExitTime"/>, the source state's normalised time has reached <see cref="ExitTime"/>. A
/// transition with neither conditions nor exit time is never taken. The switch is immediate (no cross-fade).
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>Makes a transition to <paramref name="destination"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="destination"/> is null.</exception>
    public AnimatorStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Destination = destination;
    }

    /// <summary>The state entered.</summary>
    public AnimatorState Destination { get; }

    /// <summary>All must hold.</summary>
    public List<AnimatorCondition> Conditions { get; } = [];

    /// <summary>Wait for <see cref="ExitTime"/> as well.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = one play of its clip) at which the transition may go.</summary>
    public float ExitTime { get; set; } = 1f;
}
