namespace Engine;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (each key's out-tangent to the next
/// key's in-tangent; an infinite tangent holds the value as a step). Outside the keys the pre- and post-wrap
/// modes apply: <see cref="WrapMode.Loop"/> repeats, <see cref="WrapMode.PingPong"/> goes back and forth,
/// every other mode holds the end value. Keys stay sorted by time. Not thread-safe.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    /// <summary>Makes a curve from keys in any order; of two keys at the same time the first is kept.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (Keyframe k in keys)
        {
            AddKey(k);
        }
    }

    /// <summary>A copy of the keys in time order; setting replaces them.</summary>
    public Keyframe[] Keys
    {
        get => [.. _keys];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys.Clear();
            foreach (Keyframe k in value)
            {
                AddKey(k);
            }
        }
    }

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Count;

    /// <summary>Behaviour before the first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>Behaviour after the last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>One value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time)
        {
            i++;
        }

        if (i < _keys.Count && _keys[i].Time == key.Time)
        {
            return -1;
        }

        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns the key's new index.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is out of range.</exception>
    public int MoveKey(int index, Keyframe key)
    {
        _keys.RemoveAt(index);
        int at = AddKey(key);
        return at;
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is out of range.</exception>
    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/> seconds; 0 without keys.</summary>
    public float Evaluate(float time) => Evaluate(_keys, time, PreWrapMode, PostWrapMode);

    /// <summary>Evaluates sorted keys with the given wrap modes.</summary>
    internal static float Evaluate(IReadOnlyList<Keyframe> keys, float time, WrapMode pre, WrapMode post)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }

        Keyframe first = keys[0];
        Keyframe last = keys[^1];
        if (keys.Count == 1)
        {
            return first.Value;
        }

        float length = last.Time - first.Time;
        if (time < first.Time)
        {
            time = Wrap(time, first.Time, length, pre);
        }
        else if (time > last.Time)
        {
            time = Wrap(time, first.Time, length, post);
        }

        if (time <= first.Time)
        {
            return first.Value;
        }

        if (time >= last.Time)
        {
            return last.Value;
        }

        int hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }

        return Hermite(keys[hi - 1], keys[hi], time);
    }

    internal static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float Wrap(float time, float start, float length, WrapMode mode)
    {
        if (length <= 0f)
        {
            return start;
        }

        float t = time - start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + (t - (MathF.Floor(t / length) * length));
            case WrapMode.PingPong:
                float p = t - (MathF.Floor(t / (2f * length)) * 2f * length);
                return start + (p <= length ? p : (2f * length) - p);
            default:
                return time;
        }
    }
}
