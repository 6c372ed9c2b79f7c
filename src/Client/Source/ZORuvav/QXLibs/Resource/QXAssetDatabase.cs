using System.Globalization;
using System.Text;
using Engine;

namespace ZORuvav;

/// <summary>
/// The process-wide bundle catalogue: the package, update, additional and cloud records and the lookup
/// over all of them. Main thread only.
/// </summary>
public sealed class QXAssetDatabase
{
    static QXAssetDatabase() => ProcessState.Register(ResetForTests);

    /// <summary>Cloud folders kept on disk before the trim runs.</summary>
    public const int MAX_CACHE_FILE_COUNT = 100;

    private const string CloudCatalogueName = "AssetDatabase.manifest";

    // Made again only when the settings they come from change: a bundle load looks in the cloud folder first.
    private static readonly LastJoin s_mobileCloudRoot = new(static (data, folder) => data + "/" + folder + "/");
    private static readonly LastJoin s_cloudRoot = new(static (storage, folder) => storage + folder + "/");
    private static readonly PathsByName<(string BundleFile, string Catalogue)> s_cloudPaths = new(static (root, name) =>
    {
        var folder = AdditionalBundles.CombinePath(root, name);
        return (AdditionalBundles.CombinePath(folder, name), AdditionalBundles.CombinePath(folder, CloudCatalogueName));
    });

    private readonly Dictionary<string, QXAssetbundleDesc> _internal = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QXAssetbundleDesc> _external = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QXAssetbundleAdditionDesc> _additional = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QXAssetbundleAdditionDesc> _cloud = new(StringComparer.Ordinal);

    // Set once the package header was read: only then is an update judged against the package version.
    private bool _packageVersionKnown;

    private QXAssetDatabase()
    {
    }

    public static QXAssetDatabase Instance { get; private set; } = new();

    /// <summary>The package catalogue's version, or the update's when that applies; 0 until read.</summary>
    public int ResourceVersion { get; set; }

    /// <summary>Moves on whenever a record is read, attached, detached, replaced or forgotten.</summary>
    internal int Generation { get; private set; }

    /// <summary>Cloud folders on disk as the trim counted them; -1 until the first trim.</summary>
    public int cacheFileCount { get; private set; } = -1;

    /// <summary>The base version of a resource version (see <see cref="ZORuvavConfig.BaseVersionSpliter"/>).</summary>
    public static int ToBaseVersion(int resVer)
    {
        var spliter = ZORuvavConfig.Instance.BaseVersionSpliter;
        return spliter switch
        {
            0 => 0,
            -1 => -resVer,
            _ => resVer / spliter,
        };
    }

    /// <summary>The cloud bundle root, ending with "/".</summary>
    public static string GetCloudAssetBundleRootPath()
    {
        var config = ZORuvavConfig.Instance;
        return Application.IsMobilePlatform && !Application.IsEditor
            ? s_mobileCloudRoot.Get(Application.PersistentDataPath, config.CloudAssetBundleFolder)
            : s_cloudRoot.Get(config.AppStoragePath, config.CloudAssetBundleFolder);
    }

    /// <summary>Reads the package catalogue from its whole text.</summary>
    /// <exception cref="FormatException">The header is unreadable.</exception>
    /// <exception cref="InvalidDataException">A name repeats, names the platform folder, or lacks its asset line.</exception>
    public void Load(string fileStr)
    {
        ArgumentNullException.ThrowIfNull(fileStr);
        Diagnostic.Log("Start loading internal AssetDatabase.manifest");
        Generation++;
        using var reader = new StringReader(fileStr);
        ResourceVersion = ParseHeader(reader.ReadLine());
        _packageVersionKnown = true;
        reader.ReadLine();
        CreateDict(reader, _internal, false);
    }

    /// <summary>Reads the update catalogue and keeps it only when its version applies; otherwise deletes the update.</summary>
    public void LoadExternal()
    {
        var path = UpdateStoragePaths.AssetConfigPath;
        Diagnostic.Log("Start loading external AssetDatabase.manifest:" + path);
        Generation++;
        if (!FileUtils.Exists(path))
        {
            Diagnostic.Log("External AssetDatabase.manifest not exist");
            FileUtils.DeletedDirectory(AssetBundleManager.EXTERNAL_FOLDER);
            return;
        }

        if (!_packageVersionKnown)
        {
            // Judged against a version of 0 any update would look foreign and be deleted.
            Diagnostic.Warn("Internal AssetDatabase.manifest not loaded, external AssetDatabase.manifest kept:" + path);
            return;
        }

        var applies = false;
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            var version = ParseHeader(reader.ReadLine());
            Diagnostic.Log("external ResourceVersion:" + version.ToString(CultureInfo.InvariantCulture));
            if (version > ResourceVersion && ToBaseVersion(version) == ToBaseVersion(ResourceVersion))
            {
                reader.ReadLine();
                var records = new Dictionary<string, QXAssetbundleDesc>(StringComparer.Ordinal);
                CreateDict(reader, records, true);
                ResourceVersion = version;
                _external.Clear();
                foreach (var (name, desc) in records)
                {
                    _external.Add(name, desc);
                }

                applies = true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("External AssetDatabase.manifest unreadable:" + path + " " + e.Message);
        }

        if (!applies)
        {
            FileUtils.DeletedDirectory(AssetBundleManager.EXTERNAL_FOLDER);
            FileUtils.Delete(path);
        }
    }

    /// <summary>
    /// Parses bundle and asset lines into <paramref name="dict"/> (emptied first), then adds the platform
    /// record (CRC 0 for the package, 1 for the update).
    /// </summary>
    /// <exception cref="InvalidDataException">A name repeats, names the platform folder, or lacks its asset line.</exception>
    public void CreateDict(TextReader reader, Dictionary<string, QXAssetbundleDesc> dict, bool external)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(dict);
        ReadRecords(reader, dict);
        var platform = BaseLoader.GetPlatformFolderForAssetBundles();
        if (platform is not null)
        {
            if (dict.ContainsKey(platform))
            {
                throw new InvalidDataException("Catalogue lists the platform bundle " + platform);
            }

            dict.Add(platform, new QXAssetbundleDesc { Name = platform, CRC = external ? 1u : 0u });
        }

        Diagnostic.Log("Loading Success");
    }

    public QXAssetbundleDesc? GetAssetbundleDesc(string assetbundle, BundleLocation location)
    {
        ArgumentNullException.ThrowIfNull(assetbundle);
        switch (location)
        {
            case BundleLocation.Auto:
                return GetAssetbundleDescAuto(assetbundle);
            case BundleLocation.Internal:
                return _internal.GetValueOrDefault(assetbundle);
            case BundleLocation.External:
                return _external.GetValueOrDefault(assetbundle);
            case BundleLocation.Additional:
                var record = _additional.GetValueOrDefault(assetbundle) ?? _cloud.GetValueOrDefault(assetbundle);
                return record?.bundleDesc;
            default:
                return null;
        }
    }

    /// <summary>Additional, then cloud (following a default fallback), then update, then package records.</summary>
    public QXAssetbundleDesc? GetAssetbundleDescAuto(string assetbundle)
    {
        ArgumentNullException.ThrowIfNull(assetbundle);
        var record = _additional.GetValueOrDefault(assetbundle) ?? _cloud.GetValueOrDefault(assetbundle);
        if (record is not null)
        {
            if (record.bundleDesc is not null)
            {
                return record.bundleDesc;
            }

            if (!string.IsNullOrEmpty(record.defaultBundlePath))
            {
                assetbundle = record.defaultBundlePath;
            }
        }

        return _external.GetValueOrDefault(assetbundle) ?? _internal.GetValueOrDefault(assetbundle);
    }

    /// <summary>The record's CRC; 0 without a record.</summary>
    public uint GetAssetBundleCRC(string assetbundle, BundleLocation location) =>
        GetAssetbundleDesc(assetbundle, location)?.CRC ?? 0;

    /// <summary>The record's hash; all zero without a record.</summary>
    public Hash128 GetAssetBundleHash(string assetbundle, BundleLocation location) =>
        GetAssetbundleDesc(assetbundle, location)?.Hash ?? default;

    /// <summary>The asset entry of that name (exact, then ignoring case); null when there is none.</summary>
    public QXAssetDesc? GetAssetDesc(string assetbundle, string assetName, BundleLocation location)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }

        var assets = GetAssetbundleDesc(assetbundle, location)?.Assets;
        if (assets is null)
        {
            return null;
        }

        return Array.Find(assets, a => string.Equals(a.AssetName, assetName, StringComparison.Ordinal))
            ?? Array.Find(assets, a => string.Equals(a.AssetName, assetName, StringComparison.CurrentCultureIgnoreCase));
    }

    public QXAssetbundleAdditionDesc? GetAdditionAssetbundleDesc(string assetbundle) =>
        _additional.GetValueOrDefault(assetbundle);

    /// <summary>The cloud record, attaching the bundle's cloud folder on first demand; null when it has none.</summary>
    public QXAssetbundleAdditionDesc? GetCloudAssetbundleDesc(string assetbundle)
    {
        ArgumentNullException.ThrowIfNull(assetbundle);
        if (_cloud.TryGetValue(assetbundle, out var record))
        {
            return record;
        }

        if (!BundleNames.IsPlain(assetbundle))
        {
            BundleNames.LogRefused(assetbundle);
            return null;
        }

        var root = GetCloudAssetBundleRootPath();
        var (bundleFile, catalogue) = s_cloudPaths.Get(root, assetbundle);
        if (!FileUtils.Exists(bundleFile) || !FileUtils.Exists(catalogue))
        {
            return null;
        }

        Diagnostic.Log("QXAssetDatabase GetAdditionAssetbundleDesc add ab from local: " + bundleFile);
        var bundles = new AdditionalBundles(root, assetbundle);
        try
        {
            bundles.Load();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error(e);
            return null;
        }

        AttachCloudBundles(bundles);
        return _cloud.GetValueOrDefault(assetbundle);
    }

    public void AttachAdditionalBundles(AdditionalBundles bundles) =>
        Attach(bundles, _additional, "AttachAdditionalBundles 重复的Additional资源：");

    public void AttachCloudBundles(AdditionalBundles bundles) =>
        Attach(bundles, _cloud, "AttachCloudBundles 重复的cloud资源：");

    public void DetachAdditionalBundles(AdditionalBundles bundles) =>
        Detach(bundles, _additional, "DetachAdditionalBundles Detach Additional失败：");

    public void DetachCloudBundles(AdditionalBundles bundles) =>
        Detach(bundles, _cloud, "DetachAdditionalBundles Detach Cloud失败：");

    public void UpdateAdditionalBundles(AdditionalBundles bundles) => Replace(bundles, _additional);

    public void UpdateCloudBundles(AdditionalBundles bundles) => Replace(bundles, _cloud);

    /// <summary>
    /// Counts the cloud folders (first call) and, when the bundle about to be added would make
    /// <see cref="MAX_CACHE_FILE_COUNT"/>, deletes the least recently used folders so that 80 remain with it.
    /// </summary>
    public void ClearLocalStorageCloudDescCache()
    {
        var root = GetCloudAssetBundleRootPath();
        FileUtils.CreateDirectory(root);
        List<FileInfo>? listing = null;
        if (cacheFileCount < 0)
        {
            cacheFileCount = 0;
            listing = ListCloudCatalogues(root);
            cacheFileCount = listing.Count;
            Diagnostic.Log(Path.GetFullPath(root) + "目录下ab包的数量为：" + cacheFileCount.ToString(CultureInfo.InvariantCulture));
        }

        var before = cacheFileCount;
        cacheFileCount = before + 1;
        if (before + 1 < MAX_CACHE_FILE_COUNT)
        {
            return;
        }

        listing ??= ListCloudCatalogues(root);
        var toDelete = Math.Min(before - (MAX_CACHE_FILE_COUNT / 5 * 4 - 1), listing.Count);
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        for (var i = 0; i < toDelete; i++)
        {
            var folder = listing[i].DirectoryName;
            if (folder is null || string.Equals(Path.TrimEndingDirectorySeparator(folder), fullRoot, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                FileUtils.DeletedDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error(e);
            }
        }

        cacheFileCount = MAX_CACHE_FILE_COUNT / 5 * 4;
        ClearMemoryCloudDescCache();
    }

    /// <summary>Forgets the cloud records whose folders no longer exist, so their next lookup reads the disk again.</summary>
    public void ClearMemoryCloudDescCache()
    {
        var root = GetCloudAssetBundleRootPath();
        var gone = _cloud.Keys.Where(name => !Directory.Exists(AdditionalBundles.CombinePath(root, name))).ToList();
        foreach (var name in gone)
        {
            _cloud.Remove(name);
        }

        if (gone.Count > 0)
        {
            Generation++;
            AssetBundleManager.ClearLoadedState(gone);
        }
    }

    /// <summary>The version of a header line: the number after the first "=", or the whole line.</summary>
    /// <exception cref="FormatException">The line is missing or not a 32-bit integer.</exception>
    internal static int ParseHeader(string? line)
    {
        if (line is null)
        {
            throw new FormatException("Catalogue has no header line");
        }

        var split = line.IndexOf('=', StringComparison.Ordinal);
        var text = split >= 0 ? line[(split + 1)..] : line;
        if (!int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var version))
        {
            throw new FormatException("Catalogue header is not a version: \"" + line + "\"");
        }

        return version;
    }

    /// <summary>
    /// The record lines after the header: stops at the end, at a NUL, or (logging an error) at the first
    /// bundle line whose CRC or hash is unreadable. A bundle name that is not a plain relative path is
    /// refused and its record skipped.
    /// </summary>
    /// <exception cref="InvalidDataException">A name repeats or a bundle line has no asset line.</exception>
    internal static void ReadRecords(TextReader reader, Dictionary<string, QXAssetbundleDesc> dict)
    {
        dict.Clear();
        while (reader.Peek() is not (-1 or 0))
        {
            var line = reader.ReadLine() ?? string.Empty;
            QXAssetbundleDesc desc;
            try
            {
                desc = ParseBundleLine(line);
            }
            catch (FormatException e)
            {
                Diagnostic.Error(e);
                break;
            }

            var assetLine = reader.ReadLine() ?? throw new InvalidDataException("Catalogue ends without the asset line of " + desc.Name);
            desc.Assets = ParseAssetLine(assetLine);
            if (!BundleNames.IsPlain(desc.Name))
            {
                BundleNames.LogRefused(desc.Name);
                continue;
            }

            if (!dict.TryAdd(desc.Name, desc))
            {
                throw new InvalidDataException("Catalogue lists the bundle " + desc.Name + " twice");
            }
        }
    }

    /// <summary>Back to the start state (tests).</summary>
    internal static void ResetForTests() => Instance = new QXAssetDatabase();

    private static QXAssetbundleDesc ParseBundleLine(string line)
    {
        var fields = line.Split('|');
        if (fields.Length < 3)
        {
            throw new FormatException("Bundle line without CRC and hash: \"" + line + "\"");
        }

        if (!uint.TryParse(fields[1], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var crc))
        {
            throw new FormatException("Bundle line with an unreadable CRC: \"" + line + "\"");
        }

        return new QXAssetbundleDesc { Name = fields[0], CRC = crc, Hash = Hash128.Parse(fields[2]) };
    }

    private static QXAssetDesc[] ParseAssetLine(string line)
    {
        var assets = new List<QXAssetDesc>();
        foreach (var entry in line.Split('|'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2)
            {
                continue;
            }

            _ = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size);
            assets.Add(new QXAssetDesc { AssetName = parts[0], MemorySize = size });
        }

        return [.. assets];
    }

    private static List<FileInfo> ListCloudCatalogues(string root) =>
        [.. new DirectoryInfo(root).EnumerateFiles("*" + CloudCatalogueName, SearchOption.AllDirectories).OrderBy(f => f.LastWriteTimeUtc)];

    private void Attach(AdditionalBundles bundles, Dictionary<string, QXAssetbundleAdditionDesc> target, string duplicateError)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Generation++;
        foreach (var (name, record) in bundles.dictOfDesc)
        {
            if (!target.TryAdd(name, record.Clone()))
            {
                Diagnostic.Error(duplicateError + name);
            }
        }

        AssetBundleManager.ClearLoadedState(bundles.dictOfDesc.Keys);
    }

    private void Detach(AdditionalBundles bundles, Dictionary<string, QXAssetbundleAdditionDesc> target, string missingWarning)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Generation++;
        foreach (var name in bundles.dictOfDesc.Keys)
        {
            if (!target.Remove(name))
            {
                Diagnostic.Warn(missingWarning + name);
            }
        }

        AssetBundleManager.ClearLoadedState(bundles.dictOfDesc.Keys);
    }

    private void Replace(AdditionalBundles bundles, Dictionary<string, QXAssetbundleAdditionDesc> target)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Generation++;
        foreach (var (name, record) in bundles.dictOfDesc)
        {
            target[name] = record.Clone();
        }

        AssetBundleManager.ClearLoadedState(bundles.dictOfDesc.Keys);
    }
}
