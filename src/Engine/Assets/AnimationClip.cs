namespace Engine;

/// <summary>Keyframed animation data. Playing it is the animation component's work.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationClipBinding> _bindings = [];

    /// <summary>Length in seconds.</summary>
    public float Length { get; set; }

    /// <summary>Keys per second the clip was authored at.</summary>
    public float FrameRate { get; set; } = 60f;

    /// <summary>What happens past the end.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The animated properties.</summary>
    public IReadOnlyList<AnimationClipBinding> Bindings => _bindings;

    /// <summary>Adds or replaces the binding of the same path, component and property.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="binding"/> is null.</exception>
    public void SetBinding(AnimationClipBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        _bindings.RemoveAll(b => b.Path == binding.Path && b.ComponentType == binding.ComponentType && b.Property == binding.Property);
        _bindings.Add(binding);
    }
}
