namespace ZORuvav;

/// <summary>One folder of extra bundles with its own catalogue. Main thread.</summary>
public class AdditionalBundles
{
    private readonly Dictionary<string, QXAssetbundleAdditionDesc> _dictOfDesc = new(StringComparer.Ordinal);
    private string _name = string.Empty;
    private string _pathOfFolder = string.Empty;
    private string _pathOfDatabase = string.Empty;

    public AdditionalBundles(string rootFolder, string name)
    {
        InitAdditionalBundles(rootFolder, name);
    }

    /// <summary>The version read from the folder's catalogue header.</summary>
    public int ResourceVersion { get; set; }

    /// <summary>Bundle name to its record, in the order the records were added.</summary>
    public Dictionary<string, QXAssetbundleAdditionDesc> dictOfDesc => _dictOfDesc;

    /// <summary>
    /// Joins with one "/": a final "\" of the folder becomes "/", a folder without a final separator gets "/",
    /// and a leading "/" or "\" of <paramref name="sub"/> is dropped.
    /// </summary>
    public static string CombinePath(string folder, string sub)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(sub);
        if (folder.EndsWith('\\'))
        {
            folder = folder[..^1] + "/";
        }
        else if (!folder.EndsWith('/'))
        {
            folder += "/";
        }

        if (sub.StartsWith('/') || sub.StartsWith('\\'))
        {
            sub = sub[1..];
        }

        return folder + sub;
    }

    /// <summary>Information line "AdditionalBundles&gt;&gt;" + message.</summary>
    public static void Log(string msg) => Diagnostic.Log("AdditionalBundles>>" + msg);

    public string GetAdditionalFolder() => _pathOfFolder;

    /// <summary>The folder path + "/", with every "\" turned into "/".</summary>
    public string GetBaseUrl() => (_pathOfFolder + "/").Replace('\\', '/');

    public void ConfigDefaultBundles(IEnumerable<string> bundleNames, string defaultBundle)
    {
        ArgumentNullException.ThrowIfNull(bundleNames);
        foreach (var name in bundleNames)
        {
            ConfigDefaultBundle(name, defaultBundle);
        }
    }

    /// <summary>Adds a record without a bundle of its own that falls back to <paramref name="defaultBundle"/>.</summary>
    /// <exception cref="ArgumentException">The name already has a record.</exception>
    public void ConfigDefaultBundle(string bundleName, string defaultBundle)
    {
        _dictOfDesc.Add(bundleName, new QXAssetbundleAdditionDesc { bundleBaseUrl = GetBaseUrl(), defaultBundlePath = defaultBundle ?? string.Empty });
    }

    /// <summary>Reads the folder's catalogue into <see cref="dictOfDesc"/>; nothing when it is missing.</summary>
    /// <exception cref="FormatException">The header is unreadable.</exception>
    /// <exception cref="InvalidDataException">A name repeats or a bundle line has no asset line.</exception>
    public void Load()
    {
        Log("准备加载 path:" + _pathOfDatabase);
        if (!FileUtils.Exists(_pathOfDatabase))
        {
            Log("未加载 path:" + _pathOfDatabase);
            return;
        }

        var loaded = new Dictionary<string, QXAssetbundleDesc>(StringComparer.Ordinal);
        ResourceVersion = LoadManifest(_pathOfDatabase, loaded);
        Log("完成加载 :" + loaded.Count);
        AddLoadedAdditionBundleDesc(loaded);
    }

    /// <summary>Parses a folder catalogue into <paramref name="dict"/>; answers the header's version.</summary>
    public int LoadManifest(string path, Dictionary<string, QXAssetbundleDesc> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8);
        var version = QXAssetDatabase.ParseHeader(reader.ReadLine());
        reader.ReadLine();
        QXAssetDatabase.ReadRecords(reader, dict);
        return version;
    }

    /// <summary>Gives each parsed record to the entry of its name, making entries that are missing.</summary>
    public void AddLoadedAdditionBundleDesc(Dictionary<string, QXAssetbundleDesc> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var baseUrl = GetBaseUrl();
        foreach (var (name, desc) in dict)
        {
            if (!_dictOfDesc.TryGetValue(name, out var entry))
            {
                entry = new QXAssetbundleAdditionDesc { bundleBaseUrl = baseUrl };
                _dictOfDesc.Add(name, entry);
            }

            Diagnostic.Level_Assert(entry.bundleBaseUrl == baseUrl, "base path not equals!");
            Diagnostic.Level_Assert(desc is not null, "bundleDesc can not be null!");
            entry.bundleDesc = desc;
        }
    }

    public void ClearLoadedAdditionBundleDesc() => _dictOfDesc.Clear();

    /// <summary>True when the name has a record with a bundle record of its own.</summary>
    public bool IsBundleRealExist(string assetbundle) =>
        _dictOfDesc.TryGetValue(assetbundle, out var desc) && desc.bundleDesc is not null;

    public QXAssetbundleAdditionDesc? GetAdditionAssetbundleDesc(string assetbundle) =>
        _dictOfDesc.GetValueOrDefault(assetbundle);

    public void Print()
    {
        Diagnostic.Log("------------AdditionalBundles-------------");
        foreach (var name in _dictOfDesc.Keys)
        {
            Diagnostic.Log(name);
        }

        Diagnostic.Log("---------------------------------------------");
    }

    private void InitAdditionalBundles(string rootFolder, string name)
    {
        _name = name;
        _pathOfFolder = CombinePath(rootFolder, name);
        _pathOfDatabase = CombinePath(_pathOfFolder, UpdateStoragePaths.AssetConfigFile());
    }
}
