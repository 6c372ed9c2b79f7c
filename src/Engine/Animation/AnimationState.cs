namespace Engine;

/// <summary>One named clip of an <see cref="Animation"/> player and its play state.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the clip was added under.</summary>
    public string Name { get; }

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Seconds played (before wrapping).</summary>
    public float Time { get; set; }

    /// <summary>Play speed factor; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>What happens past the end; <see cref="WrapMode.Default"/> uses the player's, then the clip's mode.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True while playing.</summary>
    public bool Enabled { get; set; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> over <see cref="Length"/>.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
}
