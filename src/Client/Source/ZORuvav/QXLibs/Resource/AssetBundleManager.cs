using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The static bundle manager: resolves where each bundle is read from, loads bundles with their
/// dependencies under reference counts, and once per frame completes pending bundle loads and steps the
/// load operations. Main thread only, except adding and removing <see cref="NotifyMissingBundle"/> handlers.
/// </summary>
public static partial class AssetBundleManager
{
    static AssetBundleManager() => ProcessState.Register(ResetForTests);

    private const string BundleNullError = " assetbundle null... ";
    private const string RefusedError = " assetbundle refused... ";

#pragma warning disable IDE1006 // A name the system gives.
    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BundleCreateRequest> m_DownloadingWWWs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> m_DownloadingWWWsReqCount = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = [];
#pragma warning restore IDE1006
    private static readonly Dictionary<string, PendingLocation> s_pendingLocations = new(StringComparer.Ordinal);
    private static int s_bundleMissingTimes;

    // The folders and file paths each fresh bundle load looks at, made again only when their parts change.
    private static readonly LastJoin s_externalFolder = new(static (root, folder) => root + folder + "/");
    private static readonly LastJoin s_platformFolder = new(static (external, platform) => external + platform + "/");
    private static readonly PathsByName<string> s_updatePaths = new(Join);
    private static readonly PathsByName<string> s_externalPaths = new(Join);
    private static readonly PathsByName<string> s_packagePaths = new(Join);

    /// <summary>Called with the bundle name whenever a bundle listed by the update is missing from the update folder.</summary>
    public static event Action<string>? NotifyMissingBundle;

    /// <summary>The update bundle folder: the asset root folder + "AssetBundles/".</summary>
    public static string EXTERNAL_FOLDER => s_externalFolder.Get(UpdateStoragePaths.AssetRootPath(), ZORuvavConfig.Instance.AssetBundlesFolder);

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

    public static void print()
    {
        Diagnostic.Log("------------m_LoadedAssetBundles-------------");
        foreach (var name in m_LoadedAssetBundles.Keys)
        {
            Diagnostic.Log(name);
        }

        Diagnostic.Log("---------------------------------------------");
    }

    internal static int MissingTimes => s_bundleMissingTimes;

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
        s_pendingLocations.Clear();
        m_DownloadingErrors.Clear();
        m_Dependencies.Clear();
        m_InProgressOperations.Clear();
        AssetBundleManifestObject = null;
        AssetBundleManifestObjectExternal = null;
        NotifyMissingBundle = null;
        s_bundleMissingTimes = 0;
        BaseDownloadingURL = string.Empty;
        Variants = [];
    }
}
