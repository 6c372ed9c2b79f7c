/*
 * Finds built-in resources by path and type, then reads, decodes and shares them. Find turns a
 * path into a position in the entry list, and Load works from that position: live cached object
 * first, then the file and its decoder. Decoders reach back in through LoadReferenced to load what
 * an asset refers to.
 */
namespace Engine;

/// <summary>The built-in resources of one data root: the index and the live loads. Thread-safe.</summary>
internal sealed class ResourceSource : IAssetSource
{
    /// <summary>
    /// Guards _cache; the entry list is only read once the constructor is done.
    /// </summary>
    private readonly object _gate = new();
    private readonly string _root;
    private readonly List<TocAsset> _entries;
    /// <summary>
    /// Keyed by position in _entries. Weak references let an asset nobody else holds be collected,
    /// after which it is loaded again.
    /// </summary>
    private readonly Dictionary<int, WeakReference<EngineObject>> _cache = [];

    internal ResourceSource(string root)
    {
        _root = root;
        _entries = ResourceIndex.Read(root).Resources;
    }

    public string SourceName => "Resources";

    public EngineObject? LoadReferenced(string name, Type type) => Load(name, type);

    internal EngineObject? Load(string path, Type type)
    {
        var index = Find(path, type);
        return index < 0 ? null : Load(index);
    }

    internal int Find(string path, Type type)
    {
        var index = _entries.FindIndex(a => string.Equals(a.Name, path, StringComparison.Ordinal) && AssetDecoders.Matches(a.Type, type));
        // Case is ignored only when no exact match exists, so an exact "UI/Icon" beats an earlier
        // "ui/icon".
        return index >= 0 ? index : _entries.FindIndex(a => string.Equals(a.Name, path, StringComparison.OrdinalIgnoreCase) && AssetDecoders.Matches(a.Type, type));
    }

    /// <summary>
    /// The index must be valid, so callers rule out -1 first. A type without a decoder gives false.
    /// </summary>
    internal bool CanDecodeOffThread(int index) => AssetDecoders.TryGet(_entries[index].Type, out var r) && r.ThreadSafe;

    internal EngineObject? Load(int index)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(index, out var reference) && reference.TryGetTarget(out var cached) && !cached.IsDestroyed)
            {
                return cached;
            }
        }

        // Reading and decoding run outside the lock, so a slow load does not block others.
        var entry = _entries[index];
        var file = PathGuard.ResolveInside(_root, entry.Entry);
        if (file is null)
        {
            EngineLog.Error("Resources: refused the stored path of " + entry.Name);
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Resources: cannot read " + entry.Name + ": " + e.Message);
            return null;
        }

        var decoded = AssetDecoders.Decode(this, entry, data);
        if (decoded is null)
        {
            return null;
        }

        lock (_gate)
        {
            // Another thread may have loaded the same entry meanwhile. The first to store wins and
            // later ones drop their copy, so callers share one object.
            if (_cache.TryGetValue(index, out var reference) && reference.TryGetTarget(out var cached) && !cached.IsDestroyed)
            {
                return cached;
            }

            _cache[index] = new WeakReference<EngineObject>(decoded);
        }

        AssetTracker.Track(decoded);
        return decoded;
    }
}
