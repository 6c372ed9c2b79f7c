namespace Engine;

/// <summary>A one-layer state machine for <see cref="Animator"/>: states, parameters and any-state transitions.</summary>
public sealed class AnimatorController : EngineObject
{
    /// <summary>The states.</summary>
    public List<AnimatorState> States { get; } = [];

    /// <summary>The parameters with their starting values.</summary>
    public List<AnimatorControllerParameter> Parameters { get; } = [];

    /// <summary>Transitions tried from every state, before the state's own.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = [];

    /// <summary>The state entered first; the first state when null.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state and returns it.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState(name, motion);
        States.Add(s);
        return s;
    }

    /// <summary>Adds a parameter.</summary>
    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f) =>
        Parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));

    /// <summary>The state of that name; null when none.</summary>
    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);
}
