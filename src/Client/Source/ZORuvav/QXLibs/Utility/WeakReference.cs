namespace ZORuvav;

/// <summary>A typed weak reference over the platform's one.</summary>
public class WeakReference<T> : WeakReference
{
    public WeakReference(T target)
        : base(target)
    {
    }

    public WeakReference(T target, bool trackResurrection)
        : base(target, trackResurrection)
    {
    }

    /// <summary>The target as T; the default when collected or never set. A target of another type throws <see cref="InvalidCastException"/>.</summary>
    public new T? Target
    {
        get => base.Target is { } target ? (T)target : default;
        set => base.Target = value;
    }

#pragma warning disable CA2225 // The conversions are the interface the script layer uses.
    /// <summary>A new weak reference of the value.</summary>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public static implicit operator WeakReference<T>(T target)
    {
        if (target is null)
        {
            throw new ArgumentNullException(nameof(target));
        }

        return new WeakReference<T>(target);
    }

    /// <summary>The target, or the default for a null reference.</summary>
    public static implicit operator T?(WeakReference<T>? reference) => reference is null ? default : reference.Target;
#pragma warning restore CA2225
}
