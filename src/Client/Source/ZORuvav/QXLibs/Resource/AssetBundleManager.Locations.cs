using Engine;

namespace ZORuvav;

// Where each bundle is read from: the update folder, the cloud folders or the package.
public static partial class AssetBundleManager
{
    /// <summary>Whether any catalogue describes the bundle.</summary>
    public static bool CheckAssetBundleExist(string name) => QXAssetDatabase.Instance.GetAssetbundleDescAuto(name) is not null;

    /// <summary>
    /// The file to read the bundle from and its location: additional, cloud, update, then package.
    /// Null (location <see cref="BundleLocation.Auto"/>) for a name that is not a plain relative path.
    /// </summary>
    public static string? GetAssetBundleUrl(string name, out BundleLocation location) => Resolve(name, out location, out _);

    /// <summary>
    /// <see cref="GetAssetBundleUrl"/>; <paramref name="quiet"/> tells whether the resolution went without a
    /// log line, a catalogue change or a touched file, so that repeating it would change nothing but the time.
    /// </summary>
    private static string? Resolve(string name, out BundleLocation location, out bool quiet)
    {
        ArgumentNullException.ThrowIfNull(name);
        location = BundleLocation.Auto;
        quiet = false;
        if (!BundleNames.IsPlain(name))
        {
            BundleNames.LogRefused(name);
            return null;
        }

        var database = QXAssetDatabase.Instance;
        var generation = database.Generation;
        var additional = database.GetAdditionAssetbundleDesc(name);
        if (additional is not null)
        {
            if (additional.bundleDesc is not null)
            {
                location = BundleLocation.Additional;
                quiet = true;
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

        // Quiet so far, unless a cloud folder was attached on the way: that logs and moves the generation on.
        quiet = additional is null && cloud is null && database.Generation == generation;
        var external = database.GetAssetbundleDesc(name, BundleLocation.External);
        if (external is not null)
        {
            var packaged = database.GetAssetbundleDesc(name, BundleLocation.Internal);
            if (packaged is not null && packaged.CRC == external.CRC)
            {
                location = BundleLocation.Internal;
                return GetInPkgAssetBundlePath(name);
            }

            var path = s_updatePaths.Get(s_platformFolder.Get(EXTERNAL_FOLDER, BaseLoader.GetPlatformFolderForAssetBundles()), name);
            if (FileUtils.Exists(path))
            {
                location = BundleLocation.External;
                return path;
            }

            quiet = false;
            Diagnostic.Log(path);
            HandleBundleMissLogic(name);
            location = BundleLocation.Internal;
            return GetInPkgAssetBundlePath(name);
        }

        // The name itself counts as a path only where it lies inside a bundle folder.
        if (FileUtils.Exists(name) && (PathGuard.IsInside(AssetBundleFileLoader.AssetbundleFilesRootPath, name) || PathGuard.IsInside(EXTERNAL_FOLDER, name)))
        {
            location = BundleLocation.Internal;
            return name;
        }

        var externalPath = s_externalPaths.Get(EXTERNAL_FOLDER, name);
        if (FileUtils.Exists(externalPath))
        {
            location = BundleLocation.External;
            return externalPath;
        }

        location = BundleLocation.Internal;
        return GetInPkgAssetBundlePath(name);
    }

    /// <summary>
    /// The location of the bundle's load in flight when its resolution was quiet and the catalogue has not
    /// changed since: a caller joining that load reads the same file, so resolving again would only probe
    /// the disk once more. Any other case resolves afresh.
    /// </summary>
    private static bool TryGetPendingLocation(string name, out BundleLocation location)
    {
        location = BundleLocation.Auto;
        var database = QXAssetDatabase.Instance;
        if (!s_pendingLocations.TryGetValue(name, out var pending) || !ReferenceEquals(pending.Database, database)
            || pending.Generation != database.Generation
            || !m_DownloadingWWWs.TryGetValue(name, out var request) || !ReferenceEquals(request, pending.Request))
        {
            return false;
        }

        location = pending.Location;
        return true;
    }

    public static string GetInPkgAssetBundlePath(string name) => s_packagePaths.Get(AssetBundleFileLoader.AssetbundleFilesRootPath, name);

    private static string Join(string folder, string name) => folder + name;

    public static string RemapVariantName(string name) => GetRealBundleName(name);

    /// <summary>The default bundle of an additional record that has no bundle of its own; else the name.</summary>
    public static string GetRealBundleName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var additional = QXAssetDatabase.Instance.GetAdditionAssetbundleDesc(name);
        return additional is { bundleDesc: null } && !string.IsNullOrEmpty(additional.defaultBundlePath) ? additional.defaultBundlePath : name;
    }

    /// <summary>
    /// The file and CRC of a bundle load; null (with an error line) when the name is refused or the bundle
    /// lies in an update or cloud folder without a catalogue record to check it by.
    /// </summary>
    private static string? ResolveLoad(string name, bool isLoadingAssetBundleManifest, out uint crc) =>
        ResolveLoad(name, isLoadingAssetBundleManifest, out crc, out _, out _);

    /// <summary><see cref="ResolveLoad(string, bool, out uint)"/> with the location and whether its resolution was quiet.</summary>
    private static string? ResolveLoad(string name, bool isLoadingAssetBundleManifest, out uint crc, out BundleLocation location, out bool quiet)
    {
        crc = 0;
        var url = Resolve(name, out location, out quiet);
        if (url is null)
        {
            return null;
        }

        var desc = QXAssetDatabase.Instance.GetAssetbundleDesc(name, location);
        if (desc is null && location is BundleLocation.External or BundleLocation.Additional)
        {
            quiet = false;
            Diagnostic.Error("AssetBundleManager: bundle " + name + " has no catalogue record, not loaded:" + url);
            return null;
        }

        crc = isLoadingAssetBundleManifest ? 0 : desc?.CRC ?? 0;
        return url;
    }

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

    /// <summary>Where a load in flight reads its bundle, resolved without side effects, for the callers that join it.</summary>
    private readonly record struct PendingLocation(BundleCreateRequest Request, QXAssetDatabase Database, int Generation, BundleLocation Location);
}
