namespace ZORuvav;

/// <summary>The counting rule every <see cref="IRefDisposable"/> shares. Main thread only.</summary>
public static class ExtendRefCount
{
    /// <summary>Adds one owner. A null object throws <see cref="NullReferenceException"/>.</summary>
    public static void Retain(this IRefDisposable t)
    {
        t.RefCount = t.RefCount + 1;
    }

    /// <summary>Removes one owner and disposes the object when none is left. A null object throws <see cref="NullReferenceException"/>.</summary>
    public static void Release(this IRefDisposable t)
    {
        t.RefCount = t.RefCount - 1;
        if (t.RefCount <= 0)
        {
            t.Dispose();
        }
    }
}
