namespace ZORuvav.Utility;

/// <summary>A <see cref="CommonPool{T}"/> that makes its objects with the default constructor.</summary>
public class ObjectPool<T> : CommonPool<T>
    where T : new()
{
    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
        : base(actionOnGet, actionOnRelease)
    {
    }

    public override T AllocObject() => new();
}
