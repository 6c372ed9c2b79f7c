namespace ZORuvav.Utility;

/// <summary>
/// A stack pool of reusable objects without a capacity limit. Not thread-safe. Releasing the object that
/// is already on top again is logged and dropped, so one object is never handed out twice.
/// </summary>
public abstract class CommonPool<T>
{
#pragma warning disable IDE1006 // A name the system gives.
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private Stack<T>? m_Stack = new();
#pragma warning restore IDE1006

    protected CommonPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Objects the pool has made since it was made or last cleared.</summary>
    public int countAll { get; set; }

    /// <summary>Objects handed out and not released.</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Idle objects on the stack.</summary>
    public int countInactive => Stack.Count;

    /// <summary>True once <see cref="Dispose"/> dropped the stack.</summary>
    public bool IsDisposed => m_Stack is null;

    private Stack<T> Stack => m_Stack ?? throw new ObjectDisposedException(GetType().Name);

    /// <summary>Makes a new object for the pool.</summary>
    public abstract T AllocObject();

    /// <summary>The object released last, or a new one; the get callback runs on it.</summary>
    public T Get()
    {
        var stack = Stack;
        T element;
        if (stack.Count > 0)
        {
            element = stack.Pop();
        }
        else
        {
            element = AllocObject();
            countAll++;
        }

        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Runs the release callback and pushes the object; objects from elsewhere are accepted.</summary>
    public void Release(T element)
    {
        var stack = Stack;
        if (!typeof(T).IsValueType && stack.Count > 0 && ReferenceEquals(stack.Peek(), element))
        {
            Diagnostic.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }

        m_ActionOnRelease?.Invoke(element);
        stack.Push(element);
    }

    /// <summary>Makes <paramref name="count"/> objects and pushes them; the callbacks do not run.</summary>
    public void Alloc(int count)
    {
        var stack = Stack;
        for (var i = 0; i < count; i++)
        {
            stack.Push(AllocObject());
        }

        countAll += Math.Max(count, 0);
    }

    /// <summary>Takes the idle object on top without running the get callback (for subclasses that dispose of idle objects).</summary>
    /// <exception cref="InvalidOperationException">No idle object is left.</exception>
    protected T PopIdle() => Stack.Pop();

    /// <summary>Forgets the idle objects and sets <see cref="countAll"/> to 0.</summary>
    public virtual void Clear()
    {
        Stack.Clear();
        countAll = 0;
    }

    /// <summary><see cref="Clear"/>, then drops the stack; the pool must not be used again.</summary>
    public virtual void Dispose()
    {
        if (m_Stack is null)
        {
            return;
        }

        Clear();
        m_Stack = null;
    }
}
