namespace ZORuvav;

/// <summary>
/// The last join of two path parts, answered again while both parts are the same text: the folders of the
/// bundle lookups are rebuilt from the settings at every call, and most calls find the same settings. Only
/// text is kept, nothing about the disk. Any thread: the last join is swapped whole.
/// </summary>
internal sealed class LastJoin(Func<string?, string?, string> join)
{
    private Entry? _last;

    public string Get(string? first, string? second)
    {
        var last = _last;
        if (last is not null && string.Equals(last.First, first, StringComparison.Ordinal)
            && string.Equals(last.Second, second, StringComparison.Ordinal))
        {
            return last.Value;
        }

        var value = join(first, second);
        _last = new Entry(first, second, value);
        return value;
    }

    private sealed record Entry(string? First, string? Second, string Value);
}

/// <summary>
/// The paths made from a folder and a bundle name, kept per name while the folder is the same text: each
/// fresh bundle load looks in the same folders for the same names. Only text is kept, nothing about the
/// disk, so every existence check still runs. Bounded: past the limit it starts afresh. Any thread.
/// </summary>
internal sealed class PathsByName<T>(Func<string, string, T> make)
{
    private const int MaxNames = 4096;

    private readonly Dictionary<string, (string Folder, T Paths)> _paths = new(StringComparer.Ordinal);

    public T Get(string folder, string name)
    {
        // The lookups are public and bound to no thread; the lock costs little beside the existence checks.
        lock (_paths)
        {
            if (_paths.TryGetValue(name, out var known) && string.Equals(known.Folder, folder, StringComparison.Ordinal))
            {
                return known.Paths;
            }

            if (_paths.Count >= MaxNames)
            {
                _paths.Clear();
            }

            var paths = make(folder, name);
            _paths[name] = (folder, paths);
            return paths;
        }
    }
}
