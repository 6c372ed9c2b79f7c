namespace Engine;

/// <summary>The dependency graph of a set of bundles, as the manifest bundle holds it.</summary>
public sealed class BundleManifest : EngineObject
{
    private readonly string[] _bundles;
    private readonly Dictionary<string, string[]> _direct;
    private readonly Dictionary<string, string[]> _all = new(StringComparer.Ordinal);

    /// <summary>Makes a manifest from each bundle's direct dependencies.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="directDependencies"/> is null.</exception>
    public BundleManifest(IReadOnlyDictionary<string, string[]> directDependencies)
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        _bundles = [.. directDependencies.Keys.Order(StringComparer.Ordinal)];
        _direct = directDependencies.ToDictionary(p => p.Key, p => (string[])p.Value.Clone(), StringComparer.Ordinal);
        foreach (var name in _bundles)
        {
            var order = new List<string>();
            Collect(name, order, new HashSet<string>(StringComparer.Ordinal) { name });
            _all[name] = [.. order];
        }
    }

    /// <summary>Every bundle the manifest describes, in name order.</summary>
    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    /// <summary>
    /// Direct and indirect dependencies of a bundle, each once, deepest first; empty for an unknown bundle.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        // Asked at every bundle load: an empty list is shared, nothing can change it.
        return _all.TryGetValue(assetBundleName, out var all) && all.Length > 0 ? (string[])all.Clone() : [];
    }

    /// <summary>The bundles a bundle names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string assetBundleName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        return _direct.TryGetValue(assetBundleName, out var direct) ? (string[])direct.Clone() : [];
    }

    private void Collect(string name, List<string> order, HashSet<string> seen)
    {
        if (!_direct.TryGetValue(name, out var direct))
        {
            return;
        }

        foreach (var dependency in direct)
        {
            // A cycle or a repeat is listed once; the bundler refuses cycles anyway.
            if (seen.Add(dependency))
            {
                Collect(dependency, order, seen);
                order.Add(dependency);
            }
        }
    }
}
