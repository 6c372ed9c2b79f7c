using Engine;

namespace ZORuvav;

// Reference-counted bundle loads with their dependencies, the unloads, and the asynchronous load operations.
public static partial class AssetBundleManager
{
    /// <summary>Reference-counted asynchronous load with dependencies; answers the name actually used.</summary>
    public static string LoadAssetBundle(string name, bool isLoadingAssetBundleManifest)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!isLoadingAssetBundleManifest)
        {
            name = RemapVariantName(name);
        }

        if (!LoadAssetBundleInternal(name, isLoadingAssetBundleManifest, true) && !isLoadingAssetBundleManifest)
        {
            foreach (var dependency in GetAssetBundleDependencies(name) ?? [])
            {
                // The list holds indirect dependencies too, so they are counted here and not again through it.
                LoadAssetBundleInternal(dependency, false, false);
            }
        }

        return name;
    }

    /// <summary>The loaded entry once the bundle and every recorded dependency are loaded; the first error found otherwise.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string name, out string? error)
    {
        var bundle = GetLoadedAssetBundleInternal(name, out error);
        if (bundle is null || !m_Dependencies.TryGetValue(name, out var dependencies))
        {
            return bundle;
        }

        foreach (var dependency in dependencies)
        {
            if (m_DownloadingErrors.TryGetValue(dependency, out var dependencyError))
            {
                error = dependencyError;
                return null;
            }

            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                return null;
            }
        }

        return bundle;
    }

    /// <summary>As <see cref="GetLoadedAssetBundle"/> without the dependency check.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundleInternal(string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_DownloadingErrors.TryGetValue(name, out var recorded))
        {
            error = recorded;
            return null;
        }

        error = null;
        return m_LoadedAssetBundles.GetValueOrDefault(name);
    }

    /// <summary>All dependencies from the update's or the package's manifest; null before the package manifest is loaded.</summary>
    public static string[]? GetAssetBundleDependencies(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (AssetBundleManifestObject is null)
        {
            Diagnostic.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return null;
        }

        if (!TryGetPendingLocation(name, out var location) && GetAssetBundleUrl(name, out location) is null)
        {
            return [];
        }

        if (location == BundleLocation.Additional)
        {
            return [];
        }

        var manifest = AssetBundleManifestObjectExternal is not null && location == BundleLocation.External
            ? AssetBundleManifestObjectExternal
            : AssetBundleManifestObject;
        var all = manifest.GetAllDependencies(name);
        string[] dependencies = all.Length == 0 ? [] : [.. all.Where(d => !string.IsNullOrEmpty(d)).Select(RemapVariantName)];
        if (dependencies.Length > 0)
        {
            m_Dependencies[name] = dependencies;
        }
        else
        {
            m_Dependencies.Remove(name);
        }

        return dependencies;
    }

    /// <summary>Releases the bundle once, then each of its recorded dependencies once.</summary>
    public static void UnloadAssetBundle(string name)
    {
        UnloadAssetBundleInternal(name);
        UnloadDependencies(name);
    }

    public static void UnloadAssetBundleSelfOnly(string name) => UnloadAssetBundleInternal(name);

    public static void UnloadAssetbundleDependencies(string name) => UnloadDependencies(name);

    /// <summary>Releases the bundle once; at its last release the engine bundle is unloaded, keeping assets taken from it.</summary>
    public static void UnloadAssetBundleInternal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_DownloadingErrors.ContainsKey(name) || !m_LoadedAssetBundles.TryGetValue(name, out var bundle))
        {
            return;
        }

        var count = bundle.m_ReferencedCount;
        bundle.m_ReferencedCount = count - 1;
        if (count == 1)
        {
            bundle.m_AssetBundle?.Unload(false);
            m_LoadedAssetBundles.Remove(name);
            Diagnostic.Level_Log("UnloadAssetBundleInternal: {0}", name);
        }
    }

    public static void UnloadDependencies(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Dependencies.TryGetValue(name, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                UnloadAssetBundleInternal(dependency);
            }
        }
    }

    /// <summary>Unloads every loaded engine bundle (keeping taken assets); pending loads go on.</summary>
    public static void UnloadAllAssetBundle()
    {
        foreach (var (name, bundle) in m_LoadedAssetBundles)
        {
            bundle.m_AssetBundle?.Unload(false);
            Diagnostic.Level_Log("UnloadAssetBundleInternal: {0}", name);
        }

        m_LoadedAssetBundles.Clear();
        m_Dependencies.Clear();
    }

    /// <summary>Forgets every recorded bundle error.</summary>
    public static void UnloadAssetBundleMananger() => m_DownloadingErrors.Clear();

    /// <summary>Forgets all state of the named bundles (the engine bundles stay as they are), so their next load resolves afresh.</summary>
    public static void ClearLoadedState(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names.ToArray())
        {
            m_DownloadingErrors.Remove(name);
            m_LoadedAssetBundles.Remove(name);
            m_Dependencies.Remove(name);
            ForgetPendingLoad(name);
        }
    }

    // A pending engine load ends: its request, its count and the location shared with the loads joining it.
    private static void ForgetPendingLoad(string name)
    {
        m_DownloadingWWWs.Remove(name);
        m_DownloadingWWWsReqCount.Remove(name);
        s_pendingLocations.Remove(name);
    }

    /// <summary>Loads one asset of the bundle (with dependencies); an empty asset name loads only the bundle.</summary>
    public static AssetBundleLoadAssetOperation LoadAssetAsync(string bundle, string asset, Type type)
    {
        var name = LoadAssetBundle(bundle, false);
        var operation = new AssetBundleLoadAssetOperationFull(name, asset, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Loads every asset of the type from the bundle (with dependencies).</summary>
    public static AssetBundleLoadAssetOperation LoadAllAssetAsync(string bundle, string asset, Type type)
    {
        var name = LoadAssetBundle(bundle, false);
        var operation = new AssetBundleLoadAllAssetOperation(name, asset, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Loads a scene from the bundle once it and its dependencies are loaded.</summary>
    public static AssetBundleLoadOperation LoadLevelAsync(string bundle, string levelName, bool isAdditive)
    {
        var name = LoadAssetBundle(bundle, false);
        var operation = new AssetBundleLoadLevelOperation(name, levelName, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Answers whether the bundle was already loaded (counted here); otherwise counts a pending load or starts one.</summary>
    private static bool LoadAssetBundleInternal(string name, bool isLoadingAssetBundleManifest, bool countDependencies)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            loaded.m_ReferencedCount++;
            if (countDependencies && m_Dependencies.TryGetValue(name, out var dependencies))
            {
                foreach (var dependency in dependencies)
                {
                    if (m_LoadedAssetBundles.TryGetValue(dependency, out var loadedDependency))
                    {
                        loadedDependency.m_ReferencedCount++;
                    }
                    else if (m_DownloadingWWWs.ContainsKey(dependency))
                    {
                        m_DownloadingWWWsReqCount[dependency] = m_DownloadingWWWsReqCount.GetValueOrDefault(dependency) + 1;
                    }
                }
            }

            return true;
        }

        if (m_DownloadingWWWs.ContainsKey(name))
        {
            m_DownloadingWWWsReqCount[name] = m_DownloadingWWWsReqCount.GetValueOrDefault(name) + 1;
            return false;
        }

        // A fresh engine load: an old failure no longer speaks for this bundle.
        m_DownloadingErrors.Remove(name);
        var url = ResolveLoad(name, isLoadingAssetBundleManifest, out var crc, out var location, out var quiet);
        if (url is null)
        {
            m_DownloadingErrors[name] = RefusedError;
            return false;
        }

        var request = Bundle.LoadFromFileAsync(url, crc);
        m_DownloadingWWWs[name] = request;
        m_DownloadingWWWsReqCount[name] = 1;
        if (quiet)
        {
            var database = QXAssetDatabase.Instance;
            s_pendingLocations[name] = new PendingLocation(request, database, database.Generation, location);
        }
        else
        {
            s_pendingLocations.Remove(name);
        }

        return false;
    }

    private static void AddLoaded(string name, Bundle bundle, int count)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var existing))
        {
            // A synchronous load got there first: keep its bundle and add the waiting callers.
            existing.m_ReferencedCount += count;
            if (!ReferenceEquals(existing.m_AssetBundle, bundle))
            {
                bundle.Unload(false);
            }

            return;
        }

        m_LoadedAssetBundles.Add(name, new LoadedAssetBundle(bundle) { m_ReferencedCount = count });
    }
}
