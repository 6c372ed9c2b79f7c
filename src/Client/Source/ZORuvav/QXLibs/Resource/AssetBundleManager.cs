using System.Collections;
using Engine;
using Engine.Scenes;

namespace ZORuvav;

/// <summary>
/// The static bundle manager: resolves where each bundle is read from, loads bundles with their
/// dependencies under reference counts, and once per frame completes pending bundle loads and steps the
/// load operations. Main thread only, except adding and removing <see cref="NotifyMissingBundle"/> handlers.
/// </summary>
public static partial class AssetBundleManager
{
    private const string BundleNullError = " assetbundle null... ";
    private const string RefusedError = " assetbundle refused... ";

    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BundleCreateRequest> m_DownloadingWWWs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> m_DownloadingWWWsReqCount = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = [];
    private static int _bundleMissingTimes;

    /// <summary>Called with the bundle name whenever a bundle listed by the update is missing from the update folder.</summary>
    public static event Action<string>? NotifyMissingBundle;

    /// <summary>The update bundle folder: the asset root folder + "AssetBundles/".</summary>
    public static string EXTERNAL_FOLDER => UpdateStoragePaths.AssetRootPath() + ZORuvavConfig.Instance.AssetBundlesFolder + "/";

    /// <summary>The in-package bundle folder as a URL (set at start-up).</summary>
    public static string BaseDownloadingURL { get; set; } = string.Empty;

    /// <summary>Takes no part in naming.</summary>
    public static string[] Variants { get; set; } = [];

    /// <summary>The package's bundle manifest; null until loaded.</summary>
    public static BundleManifest? AssetBundleManifestObject { get; set; }

    /// <summary>The update's bundle manifest; null unless the update brings one.</summary>
    public static BundleManifest? AssetBundleManifestObjectExternal { get; set; }

    /// <summary>Starts the package manifest bundle's load; the operation fills <see cref="AssetBundleManifestObject"/>.</summary>
    public static AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        EnsureManagerObject();
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, "AssetBundleManifest", typeof(BundleManifest), false);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// Reads the update catalogue; when the manifest bundle then resolves to the update folder, swaps the
    /// package manifest bundle for the update's and answers the operation loading its manifest.
    /// </summary>
    public static AssetBundleLoadManifestOperation? LoadManifestExternal(string manifestAssetBundleName)
    {
        QXAssetDatabase.Instance.LoadExternal();
        GetAssetBundleUrl(manifestAssetBundleName, out var location);
        if (location != BundleLocation.External)
        {
            return null;
        }

        UnloadAssetBundle(manifestAssetBundleName);
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, "AssetBundleManifest", typeof(BundleManifest), true);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// A routine: fetches the package catalogue with a text GET (no retry, 5 s) and reads it into the
    /// catalogue; a failed fetch is logged. Ends when the request ends.
    /// </summary>
    public static IEnumerator InitAssetDatabase(string url)
    {
        yield return HttpRequestService.GetRequest(
            url,
            text => QXAssetDatabase.Instance.Load(text),
            0,
            error => Diagnostic.Error("AssetBundleManager InitAssetDatabase Error:" + error),
            5);
    }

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

        var url = GetAssetBundleUrl(name, out var location);
        if (url is null || location == BundleLocation.Additional)
        {
            return [];
        }

        var manifest = AssetBundleManifestObjectExternal is not null && location == BundleLocation.External
            ? AssetBundleManifestObjectExternal
            : AssetBundleManifestObject;
        string[] dependencies = [.. manifest.GetAllDependencies(name).Where(d => !string.IsNullOrEmpty(d)).Select(RemapVariantName)];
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

    /// <summary>Loads the dependencies and the bundle at once; answers whether the bundle is held.</summary>
    public static bool LoadAssetBundleSync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var dependency in GetAssetBundleDependencies(name) ?? [])
        {
            LoadAssetBundleInternalSync(dependency);
        }

        LoadAssetBundleInternalSync(name);
        return m_LoadedAssetBundles.TryGetValue(name, out var loaded) && loaded.m_AssetBundle is not null;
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
            m_DownloadingWWWs.Remove(name);
            m_DownloadingWWWsReqCount.Remove(name);
        }
    }

    /// <summary>Whether any catalogue describes the bundle.</summary>
    public static bool CheckAssetBundleExist(string name) => QXAssetDatabase.Instance.GetAssetbundleDescAuto(name) is not null;

    /// <summary>
    /// The file to read the bundle from and its location: additional, cloud, update, then package.
    /// Null (location <see cref="BundleLocation.Auto"/>) for a name that is not a plain relative path.
    /// </summary>
    public static string? GetAssetBundleUrl(string name, out BundleLocation location)
    {
        ArgumentNullException.ThrowIfNull(name);
        location = BundleLocation.Auto;
        if (!BundleNames.IsPlain(name))
        {
            BundleNames.LogRefused(name);
            return null;
        }

        var database = QXAssetDatabase.Instance;
        var additional = database.GetAdditionAssetbundleDesc(name);
        if (additional is not null)
        {
            if (additional.bundleDesc is not null)
            {
                location = BundleLocation.Additional;
                return AdditionalBundles.CombinePath(additional.bundleBaseUrl, name);
            }

            Diagnostic.Error("descAdditional.bundleDesc is null:" + name);
        }

        var cloud = database.GetCloudAssetbundleDesc(name);
        if (cloud is not null)
        {
            if (cloud.bundleDesc is not null)
            {
                location = BundleLocation.Additional;
                TouchCloudCatalogue(name);
                return AdditionalBundles.CombinePath(cloud.bundleBaseUrl, name);
            }

            Diagnostic.Error("descCloud.bundleDesc is null:" + name);
        }

        var external = database.GetAssetbundleDesc(name, BundleLocation.External);
        if (external is not null)
        {
            var packaged = database.GetAssetbundleDesc(name, BundleLocation.Internal);
            if (packaged is not null && packaged.CRC == external.CRC)
            {
                location = BundleLocation.Internal;
                return GetInPkgAssetBundlePath(name);
            }

            var path = EXTERNAL_FOLDER + BaseLoader.GetPlatformFolderForAssetBundles() + "/" + name;
            if (FileUtils.Exists(path))
            {
                location = BundleLocation.External;
                return path;
            }

            Diagnostic.Log(path);
            HandleBundleMissLogic(name);
            location = BundleLocation.Internal;
            return GetInPkgAssetBundlePath(name);
        }

        // The name itself counts as a path only where it lies inside a bundle folder.
        if (FileUtils.Exists(name) && (BundleNames.IsInside(AssetBundleFileLoader.AssetbundleFilesRootPath, name) || BundleNames.IsInside(EXTERNAL_FOLDER, name)))
        {
            location = BundleLocation.Internal;
            return name;
        }

        var externalPath = EXTERNAL_FOLDER + name;
        if (FileUtils.Exists(externalPath))
        {
            location = BundleLocation.External;
            return externalPath;
        }

        location = BundleLocation.Internal;
        return GetInPkgAssetBundlePath(name);
    }

    public static string GetInPkgAssetBundlePath(string name) => AssetBundleFileLoader.AssetbundleFilesRootPath + name;

    public static string RemapVariantName(string name) => GetRealBundleName(name);

    /// <summary>The default bundle of an additional record that has no bundle of its own; else the name.</summary>
    public static string GetRealBundleName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var additional = QXAssetDatabase.Instance.GetAdditionAssetbundleDesc(name);
        return additional is { bundleDesc: null } && !string.IsNullOrEmpty(additional.defaultBundlePath) ? additional.defaultBundlePath : name;
    }

    public static void print()
    {
        Diagnostic.Log("------------m_LoadedAssetBundles-------------");
        foreach (var name in m_LoadedAssetBundles.Keys)
        {
            Diagnostic.Log(name);
        }

        Diagnostic.Log("---------------------------------------------");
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

    /// <summary>
    /// A routine: loads the bundle (lower-cased names), waits for it, then loads the scene at once and
    /// waits one frame; ends without a scene when the bundle failed.
    /// </summary>
    public static IEnumerator LoadLevelSync(string bundle, string levelName, bool isAdditive)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(levelName);
#pragma warning disable CA1308 // Bundle and scene names are lower case by convention.
        var name = LoadAssetBundle(bundle.ToLowerInvariant(), false);
        var level = levelName.ToLowerInvariant();
#pragma warning restore CA1308
        while (true)
        {
            var loaded = GetLoadedAssetBundle(name, out var error);
            if (loaded is not null)
            {
                SceneManager.LoadScene(level, isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
                yield return null;
                yield break;
            }

            if (error is not null)
            {
                yield return null;
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Loads an asset at once from an already loaded bundle; null with a warning otherwise. Takes no reference.</summary>
    public static EngineObject? LoadAssetSync(string bundle, string asset, Type type)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(type);
        var loaded = GetLoadedAssetBundle(bundle, out _);
        if (loaded is null)
        {
            Diagnostic.Level_Warn("asset bundle path {0}  not existed in  AssetBundleManager", bundle, asset);
            return null;
        }

        return loaded.m_AssetBundle?.LoadAsset(asset, type);
    }

    /// <summary>
    /// Logs the missing bundle, on Android offers the repair once per process (2 s later), and tells the
    /// <see cref="NotifyMissingBundle"/> handlers.
    /// </summary>
    public static void HandleBundleMissLogic(string name)
    {
        Diagnostic.Level_Error("AssetBundleManager: bundle {0} is missing", name);
        _bundleMissingTimes++;
        if (Application.Platform == RuntimePlatform.Android && _bundleMissingTimes == 1 && Services.GetAssetService() is Component host && host.Exists())
        {
            host.StartRoutine(DelayShowTip());
        }

        NotifyMissingBundle?.Invoke(name);
    }

    /// <summary>After 2 s of scaled time, the modal system dialog offering to repair the download by a restart.</summary>
    public static IEnumerator DelayShowTip()
    {
        yield return new WaitForSeconds(2f);
        DefaultDialogUtils.ShowTxtDialog("检测到下载资源损坏，可能会影响正常游戏体验，是否重启游戏并进行修复", true, RepairLostBundle, null, true, true, false);
    }

    /// <summary>Deletes the update catalogue and restarts the application.</summary>
    public static void RepairLostBundle()
    {
        FileUtils.Delete(UpdateStoragePaths.AssetConfigPath);
        Native.RestartApplication();
    }

    /// <summary>The per-frame step: completes finished bundle loads, then steps the operations in order.</summary>
    internal static void Update()
    {
        foreach (var name in m_DownloadingWWWs.Keys.ToArray())
        {
            if (!m_DownloadingWWWs.TryGetValue(name, out var request) || !request.IsDone)
            {
                continue;
            }

            var count = m_DownloadingWWWsReqCount.GetValueOrDefault(name, 1);
            m_DownloadingWWWs.Remove(name);
            m_DownloadingWWWsReqCount.Remove(name);
            var bundle = request.Bundle;
            if (bundle is null)
            {
                Diagnostic.Level_Warn(" load assetbundle {0} is null ... ;   progress :{1}", name, request.Progress);
                var url = ResolveLoad(name, false, out var crc);
                if (url is not null && FileUtils.Exists(url))
                {
                    bundle = Bundle.LoadFromFileAsync(url, crc).Bundle;
                }

                if (bundle is null)
                {
                    m_DownloadingErrors.TryAdd(name, BundleNullError);
                    continue;
                }
            }

            AddLoaded(name, bundle, count);
        }

        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            if (m_InProgressOperations[i].Update())
            {
                i++;
            }
            else
            {
                m_InProgressOperations.RemoveAt(i);
            }
        }
    }

    internal static int MissingTimes => _bundleMissingTimes;

    internal static int InProgressCount => m_InProgressOperations.Count;

    internal static int? ReferenceCount(string name) => m_LoadedAssetBundles.TryGetValue(name, out var loaded) ? loaded.m_ReferencedCount : null;

    internal static int? PendingCount(string name) => m_DownloadingWWWs.ContainsKey(name) ? m_DownloadingWWWsReqCount.GetValueOrDefault(name) : null;

    internal static string? RecordedError(string name) => m_DownloadingErrors.GetValueOrDefault(name);

    /// <summary>Back to the start state (tests). Loaded engine bundles are unloaded.</summary>
    internal static void ResetForTests()
    {
        foreach (var loaded in m_LoadedAssetBundles.Values)
        {
            loaded.m_AssetBundle?.Unload(false);
        }

        foreach (var request in m_DownloadingWWWs.Values)
        {
            request.Bundle?.Unload(false);
        }

        m_LoadedAssetBundles.Clear();
        m_DownloadingWWWs.Clear();
        m_DownloadingWWWsReqCount.Clear();
        m_DownloadingErrors.Clear();
        m_Dependencies.Clear();
        m_InProgressOperations.Clear();
        AssetBundleManifestObject = null;
        AssetBundleManifestObjectExternal = null;
        NotifyMissingBundle = null;
        _bundleMissingTimes = 0;
        BaseDownloadingURL = string.Empty;
        Variants = [];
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
        var url = ResolveLoad(name, isLoadingAssetBundleManifest, out var crc);
        if (url is null)
        {
            m_DownloadingErrors[name] = RefusedError;
            return false;
        }

        m_DownloadingWWWs[name] = Bundle.LoadFromFileAsync(url, crc);
        m_DownloadingWWWsReqCount[name] = 1;
        return false;
    }

    private static void LoadAssetBundleInternalSync(string name)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            loaded.m_ReferencedCount++;
            return;
        }

        var count = 1;
        Bundle? bundle = null;
        if (m_DownloadingWWWs.TryGetValue(name, out var request))
        {
            count = m_DownloadingWWWsReqCount.GetValueOrDefault(name) + 1;
            bundle = request.Bundle;
            m_DownloadingWWWs.Remove(name);
            m_DownloadingWWWsReqCount.Remove(name);
        }

        if (bundle is null)
        {
            // The catalogue's CRC holds here as on the asynchronous road: a file that failed it there fails it again.
            var url = ResolveLoad(name, false, out var crc);
            if (url is not null && FileUtils.Exists(url))
            {
                bundle = Bundle.LoadFromFile(url, crc);
            }
        }

        m_LoadedAssetBundles[name] = new LoadedAssetBundle(bundle) { m_ReferencedCount = count };
    }

    /// <summary>
    /// The file and CRC of a bundle load; null (with an error line) when the name is refused or the bundle
    /// lies in an update or cloud folder without a catalogue record to check it by.
    /// </summary>
    private static string? ResolveLoad(string name, bool isLoadingAssetBundleManifest, out uint crc)
    {
        crc = 0;
        var url = GetAssetBundleUrl(name, out var location);
        if (url is null)
        {
            return null;
        }

        var desc = QXAssetDatabase.Instance.GetAssetbundleDesc(name, location);
        if (desc is null && location is BundleLocation.External or BundleLocation.Additional)
        {
            Diagnostic.Error("AssetBundleManager: bundle " + name + " has no catalogue record, not loaded:" + url);
            return null;
        }

        crc = isLoadingAssetBundleManifest ? 0 : desc?.CRC ?? 0;
        return url;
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

    // The manager's scene object joins once the framework component base is in.
    static partial void EnsureManagerObject();

    /// <summary>Marks a cloud bundle as used: the trim orders folders by their catalogue's last write time.</summary>
    private static void TouchCloudCatalogue(string name)
    {
        var folder = AdditionalBundles.CombinePath(QXAssetDatabase.GetCloudAssetBundleRootPath(), name);
        var catalogue = AdditionalBundles.CombinePath(folder, "AssetDatabase.manifest");
        try
        {
            if (File.Exists(catalogue))
            {
                File.SetLastWriteTimeUtc(catalogue, DateTime.UtcNow);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Warn("Cloud catalogue not touched:" + catalogue + " " + e.Message);
        }
    }
}
