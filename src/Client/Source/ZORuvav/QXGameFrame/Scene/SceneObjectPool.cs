using Engine;
using ZORuvav.Utility;

namespace ZORuvav;

/// <summary>
/// A stack pool of scene-object copies that holds one reference on the resource its template came from
/// while it lives. Main thread only.
/// </summary>
public class SceneObjectPool<T> : CommonPool<T>
    where T : EngineObject
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    protected readonly Func<SceneObjectPool<T>, T> m_Alloc;
    protected readonly Action<T>? m_Destroy;
    protected IRefDisposable? res;
#pragma warning restore CA1051, IDE1006

    public SceneObjectPool(IRefDisposable? res, Func<SceneObjectPool<T>, T> allocFunc, Action<T>? actionOnGet, Action<T>? actionOnRelease, Action<T>? destroyFunc)
        : base(actionOnGet, actionOnRelease)
    {
        ArgumentNullException.ThrowIfNull(allocFunc);
        m_Alloc = allocFunc;
        m_Destroy = destroyFunc;
        this.res = res;
        res?.Retain();
    }

    public override T AllocObject() => m_Alloc(this);

    /// <summary>Destroys every idle copy, then forgets them and sets the total count to 0.</summary>
    public override void Clear()
    {
        while (countInactive > 0)
        {
            var item = PopIdle();
            m_Destroy?.Invoke(item);
        }

        base.Clear();
    }

    /// <summary>Clears and disposes the pool, then releases the resource once.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        var held = res;
        res = null;
        held?.Release();
    }
}
