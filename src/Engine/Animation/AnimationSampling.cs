namespace Engine;

/// <summary>Applying clips to objects.</summary>
public static class AnimationSampling
{
    /// <summary>
    /// Sets every bound property of <paramref name="clip"/> under <paramref name="target"/> to its value at
    /// <paramref name="time"/> seconds (held at the ends; the clip's wrap mode is not applied). Bindings
    /// without a registered setter or target are skipped.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static void SampleAnimation(this AnimationClip clip, SceneObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(target);
        foreach (AnimationClipBinding binding in clip.Bindings)
        {
            AnimationBindings.Apply(target, binding, Evaluate(binding, time));
        }
    }

    /// <summary>The binding's curve value at <paramref name="time"/>, held at the ends.</summary>
    public static float Evaluate(AnimationClipBinding binding, float time)
    {
        ArgumentNullException.ThrowIfNull(binding);
        IReadOnlyList<AnimationClipKey> keys = binding.Keys;
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        int hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }

        AnimationClipKey a = keys[hi - 1], b = keys[hi];
        return AnimationCurve.Hermite(new Keyframe(a.Time, a.Value, a.InTangent, a.OutTangent), new Keyframe(b.Time, b.Value, b.InTangent, b.OutTangent), time);
    }

    /// <summary>
    /// The clip-local time for <paramref name="time"/> seconds of play under <paramref name="mode"/>, and whether
    /// play has finished (only <see cref="WrapMode.Once"/> and <see cref="WrapMode.Default"/> finish).
    /// </summary>
    internal static (float Time, bool Finished) Wrap(float time, float length, WrapMode mode)
    {
        if (length <= 0f)
        {
            return (0f, mode is WrapMode.Once or WrapMode.Default);
        }

        switch (mode)
        {
            case WrapMode.Loop:
                return (time - (MathF.Floor(time / length) * length), false);
            case WrapMode.PingPong:
                float p = time - (MathF.Floor(time / (2f * length)) * 2f * length);
                return (p <= length ? p : (2f * length) - p, false);
            case WrapMode.ClampForever:
                return (Math.Clamp(time, 0f, length), false);
            default:
                return (Math.Clamp(time, 0f, length), time >= length);
        }
    }
}
