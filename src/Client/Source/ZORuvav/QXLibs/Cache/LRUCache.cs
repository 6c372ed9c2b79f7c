namespace ZORuvav;

/// <summary>
/// A recency list of keys (most recent first). The handler sets the capacity and is told of dropped keys;
/// the capacity is enforced when a held key is touched again, not when a new key comes in. Main thread.
/// </summary>
public class LRUCache<T>
    where T : notnull
{
    private readonly LinkedList<T> _list = new();
    private readonly Dictionary<T, LinkedListNode<T>> _dict = new();
    private readonly ICacheHandler _cacheHandler;
    private float _touchTime;

    public LRUCache(ICacheHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _cacheHandler = handler;
    }

    /// <summary>Decides the capacity and hears of dropped keys.</summary>
    public interface ICacheHandler
    {
        /// <summary>Called for each key dropped over capacity, after the cache has forgotten it.</summary>
        void ReleaseItem(T value);

        /// <summary>The capacity; 0 or less means no bound. Read at every check.</summary>
        int MaxCount { get; }
    }

    /// <summary>Number of keys held.</summary>
    public int Count => _list.Count;

    /// <summary>The engine's real time (seconds) at the last touch; 0 before the first.</summary>
    public float TouchTime => _touchTime;

    /// <summary>Moves the key to the front (checking capacity when it was held) or adds it at the front (no check).</summary>
    public void Touch(T obj)
    {
        _touchTime = (float)EngineSeams.RealtimeSinceStartup();
        if (_dict.TryGetValue(obj, out var node))
        {
            _list.Remove(node);
            _list.AddFirst(node);
            Check();
            return;
        }

        _dict[obj] = _list.AddFirst(obj);
    }

    /// <summary>Forgets the key when held, without calling the handler.</summary>
    public void Remove(T obj)
    {
        if (_dict.Remove(obj, out var node))
        {
            _list.Remove(node);
        }
    }

    /// <summary>Forgets all keys, without calling the handler.</summary>
    public void Clear()
    {
        _list.Clear();
        _dict.Clear();
    }

    /// <summary>Drops keys at the old end while the count exceeds a positive capacity.</summary>
    public void Check()
    {
        var max = _cacheHandler.MaxCount;
        if (max <= 0)
        {
            return;
        }

        while (_list.Count > max)
        {
            RemoveLast();
        }
    }

    /// <summary>Drops the key at the old end and tells the handler.</summary>
    public void RemoveLast()
    {
        var last = _list.Last;
        if (last is null)
        {
            return;
        }

        _list.RemoveLast();
        _dict.Remove(last.Value);
        _cacheHandler.ReleaseItem(last.Value);
    }

    internal IEnumerable<T> Keys => _list;
}
