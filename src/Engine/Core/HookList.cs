namespace Engine;

/// <summary>
/// Components of one hook kept in creation order. Adds made while the list is walked wait until the next
/// walk; removals leave a hole that the next walk closes, so nothing is copied per frame.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> _items = [];
    private readonly List<Component> _pendingAdds = [];
    private int _holes;
    private bool _walking;

    public int Count => _items.Count - _holes + _pendingAdds.Count;

    public void Add(Component c)
    {
        if (_walking)
        {
            _pendingAdds.Add(c);
            return;
        }

        Insert(c);
    }

    public void Remove(Component c)
    {
        var p = _pendingAdds.IndexOf(c);
        if (p >= 0)
        {
            _pendingAdds.RemoveAt(p);
            return;
        }

        var i = Find(c);
        if (i >= 0)
        {
            _items[i] = null;
            _holes++;

            // Outside a walk, holes at the end go at once: objects made and destroyed between frames would
            // otherwise pile up holes that every later add steps over.
            if (!_walking)
            {
                var n = _items.Count;
                while (n > 0 && _items[n - 1] is null)
                {
                    n--;
                    _holes--;
                }

                _items.RemoveRange(n, _items.Count - n);
            }
        }
    }

    public void Clear()
    {
        _items.Clear();
        _pendingAdds.Clear();
        _holes = 0;
    }

    /// <summary>Starts a walk: merges pending adds, closes holes. Returns the number of slots to visit.</summary>
    public int BeginWalk()
    {
        if (_holes > 0)
        {
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c is not null)
                {
                    _items[w++] = c;
                }
            }

            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }

        for (var i = 0; i < _pendingAdds.Count; i++)
        {
            Insert(_pendingAdds[i]);
        }

        _pendingAdds.Clear();
        _walking = true;
        return _items.Count;
    }

    /// <summary>Slot <paramref name="index"/> of the current walk; null where removed.</summary>
    public Component? At(int index) => _items[index];

    public void EndWalk() => _walking = false;

    private void Insert(Component c)
    {
        var id = c.InstanceId;
        var n = _items.Count;

        // Newest components are the common case: append.
        if (n == 0 || LastId() < id)
        {
            _items.Add(c);
            return;
        }

        var lo = 0;
        var hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (IdAt(mid) < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _items.Insert(lo, c);
    }

    private int LastId()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is { } c)
            {
                return c.InstanceId;
            }
        }

        return int.MinValue;
    }

    private int IdAt(int index)
    {
        // Holes keep their neighbours' order; look left for the nearest live entry.
        for (var i = index; i >= 0; i--)
        {
            if (_items[i] is { } c)
            {
                return c.InstanceId;
            }
        }

        return int.MinValue;
    }

    private int Find(Component c)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_items[i], c))
            {
                return i;
            }
        }

        return -1;
    }
}
