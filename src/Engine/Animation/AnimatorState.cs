namespace Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip, its speed, behaviours and outgoing transitions.</summary>
public sealed class AnimatorState
{
    /// <summary>Makes a state.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public AnimatorState(string name, AnimationClip? motion = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Motion = motion;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "Base Layer." + <see cref="Name"/>.</summary>
    public int FullPathHash { get; }

    /// <summary>The clip it plays (looping when the clip's wrap mode is Loop or PingPong); null plays nothing.</summary>
    public AnimationClip? Motion { get; set; }

    /// <summary>Play speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Called on entering, every frame inside and on leaving, in list order.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = [];

    /// <summary>Outgoing transitions, tried in list order.</summary>
    public List<AnimatorStateTransition> Transitions { get; } = [];

    /// <summary>Adds a transition to <paramref name="destination"/> and returns it.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
