using Engine;

namespace ZORuvav;

/// <summary>
/// Pools of inactive copies, one per template component, so that objects that come and go often are reused.
/// Each pool holds a reference on its template's resource while it lives; at most <see cref="TemplateCacheCount"/>
/// templates keep a pool, the least recently used dropped when a held template is used again. Idle copies
/// lie inactive under this object. Main thread only.
/// </summary>
public class SceneObjectPoolManager : Component, LRUCache<Component>.ICacheHandler
{
#pragma warning disable CA1051, IDE1006 // Scene data and fields as the script layer sees them.
    /// <summary>The most templates that hold a pool at one time; 0 or less: no limit.</summary>
    public int TemplateCacheCount;

    /// <summary>Whether the lifecycle notices also go out as engine messages.</summary>
    public bool sendMessage;

    /// <summary>Template component (by identity) to its pool.</summary>
    protected readonly Dictionary<Component, SceneObjectPool<PooledObject>> pools = new(ReferenceEqualityComparer.Instance);
#pragma warning restore CA1051, IDE1006

    private LRUCache<Component>? _recency;

    int LRUCache<Component>.ICacheHandler.MaxCount => TemplateCacheCount;

    /// <summary>Templates holding a pool, for tests.</summary>
    internal int PoolCount => pools.Count;

    /// <summary>A copy of <paramref name="spawner"/>'s object, active, as the component of spawner's type.</summary>
    public T GetObject<T>(T spawner, IRefDisposable? res)
        where T : Component => (T)GetObject((Component)spawner, res);

    /// <inheritdoc cref="GetObject{T}(T, IRefDisposable?)"/>
    public Component GetObject(Component spawner, IRefDisposable? res)
    {
        var pooled = CheckPool(spawner, res).Get();
        return pooled.instance!;
    }

    /// <summary>Pre-fills <paramref name="spawner"/>'s pool with <paramref name="count"/> idle copies.</summary>
    public void AllocPool(Component spawner, IRefDisposable? res, int count) => CheckPool(spawner, res).Alloc(count);

    /// <summary>Gives a copy back; a copy whose pool is gone is destroyed.</summary>
    /// <exception cref="InvalidOperationException">The object is no copy of this manager; nothing changes.</exception>
    public void ReleaseObject(Component go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var pooled = go.SceneObject.GetComponent<PooledObject>();
        if (pooled is null || !ReferenceEquals(pooled.manager, this))
        {
            throw new InvalidOperationException("game object is not a PooledObject");
        }

        if (pooled.pool is not { IsDisposed: false } pool)
        {
            Destroy(pooled.SceneObject);
            return;
        }

        pool.Release(pooled);
    }

    /// <summary>
    /// Gives back every taken copy under <paramref name="go"/> (inactive ones included), then destroys
    /// <paramref name="go"/> unless it is such a copy itself.
    /// </summary>
    public static void DestroyPooledParent(SceneObject? go, bool immediate)
    {
        if (go is null || !go.Exists())
        {
            Diagnostic.Log(nameof(SceneObjectPoolManager) + " go is null", true);
            return;
        }

        var isPooled = false;
        foreach (var pooled in go.GetComponentsInChildren<PooledObject>(true))
        {
            if (ReferenceEquals(pooled.SceneObject, go))
            {
                isPooled = true;
            }

            if (!pooled.inPool && pooled.manager.Exists() && pooled.instance is { } instance)
            {
                pooled.manager!.ReleaseObject(instance);
            }
        }

        if (isPooled)
        {
            return;
        }

        if (immediate)
        {
            DestroyImmediate(go);
        }
        else
        {
            Destroy(go);
        }
    }

    /// <summary>Forgets <paramref name="spawner"/> and disposes its pool, when it has one.</summary>
    public void ClearPool(Component spawner)
    {
        _recency?.Remove(spawner);
        if (pools.Remove(spawner, out var pool))
        {
            pool.Dispose();
        }
    }

    /// <summary>Disposes every pool and forgets every template.</summary>
    public void ClearAll()
    {
        var all = pools.Values.ToArray();
        pools.Clear();
        _recency?.Clear();
        foreach (var pool in all)
        {
            pool.Dispose();
        }
    }

    /// <summary>The pool of <paramref name="spawner"/>, made (holding <paramref name="res"/>) when missing; marks it most recently used.</summary>
    public SceneObjectPool<PooledObject> CheckPool(Component spawner, IRefDisposable? res)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        if (!pools.TryGetValue(spawner, out var pool))
        {
            pool = new SceneObjectPool<PooledObject>(res, p => MakeCopy(spawner, p), OnGet, OnRelease, DestroyCopy);
            pools.Add(spawner, pool);
        }

        _recency ??= new LRUCache<Component>(this);
        _recency.Touch(spawner);
        return pool;
    }

    public void DebugInfo(string msg)
    {
    }

    void LRUCache<Component>.ICacheHandler.ReleaseItem(Component value) => ClearPool(value);

    protected override void OnDestroyed() => ClearAll();

    private PooledObject MakeCopy(Component spawner, SceneObjectPool<PooledObject> pool)
    {
        var copy = Instantiate(spawner);
        copy.SceneObject.SetActive(false);
        copy.Transform.SetParent(Transform, false);
        var pooled = copy.SceneObject.AddComponent<PooledObject>();
        pooled.manager = this;
        pooled.pool = pool;
        pooled.instance = copy;
        pooled.inPool = true;
        (copy as IPoolable)?.OnPooledAlloc(spawner);
        if (sendMessage)
        {
            copy.SceneObject.SendMessage("OnPooledAlloc", spawner, false);
        }

        return pooled;
    }

    private void OnGet(PooledObject pooled)
    {
        pooled.inPool = false;
        pooled.SceneObject.SetActive(true);
        (pooled.instance as IPoolable)?.OnPooledGet();
        if (sendMessage)
        {
            pooled.SceneObject.SendMessage("OnPooledGet", null, false);
        }
    }

    private void OnRelease(PooledObject pooled)
    {
        (pooled.instance as IPoolable)?.OnPooledRelease();
        if (sendMessage)
        {
            pooled.SceneObject.SendMessage("OnPooledRelease", null, false);
        }

        pooled.SceneObject.SetActive(false);
        pooled.Transform.SetParent(Transform, false);
        pooled.inPool = true;
    }

    private void DestroyCopy(PooledObject pooled)
    {
        if (!pooled.Exists())
        {
            return;
        }

        Diagnostic.Level_Assert(ReferenceEquals(pooled.manager, this));
        pooled.manager = null;
        pooled.inPool = false;
        Destroy(pooled.SceneObject);
    }
}
