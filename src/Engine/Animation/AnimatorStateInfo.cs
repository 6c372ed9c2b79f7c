namespace Engine;

/// <summary>What an animator's layer is doing at the moment of the call.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int ShortNameHash { get; init; }

    /// <summary><see cref="Animator.StringToHash"/> of the layer's name, a dot and the state's name ("Base Layer.Idle").</summary>
    public int FullPathHash { get; init; }

    /// <summary>Whether the state bears <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
