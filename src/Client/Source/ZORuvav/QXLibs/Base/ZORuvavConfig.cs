using Engine;

namespace ZORuvav;

/// <summary>
/// The framework's fixed settings: paths, folder names, the version splitter, the design height, shader
/// levels of detail and the pop-up background. Layers override members by deriving and binding their
/// class through a <c>bindConfig</c> overload for a more derived priority marker. Members may be read
/// from any thread.
/// </summary>
public partial class ZORuvavConfig
{
    private string? _appStoragePath;

    static ZORuvavConfig()
    {
        Instance = bindConfig(new Priority5());
    }

    /// <summary>The bound configuration; bound on first use of the class.</summary>
    public static ZORuvavConfig Instance { get; set; }

    /// <summary>Divides a resource version into its base version.</summary>
    public virtual int BaseVersionSpliter => 100000;

    /// <summary>Design height of the screen in UI units.</summary>
    public virtual int ScreenDesignHeight => 750;

    public virtual string AppName => "ZORuvav_App";

    /// <summary>
    /// The storage folder, ending with "/": the persistent-data folder + "/" + <see cref="AppName"/> + "/",
    /// made on first read; the temporary-cache folder + "/" when it cannot be made. Cached after the first read.
    /// </summary>
    public virtual string AppStoragePath => _appStoragePath ??= GetAppStoragePathInternal();

    public virtual string AssetBundlesFolder => "AssetBundles";

    public virtual string CloudAssetBundleFolder => "CloudBundles";

    /// <summary>The log folder, ending with "/".</summary>
    public virtual string LogFilePath => Application.PersistentDataPath + "/ZORuvav_Logs/";

    public virtual bool ForceLoadfromAssetBundlesInEditor => false;

    /// <summary>The process's current directory with forward slashes.</summary>
    public virtual string EditorAssetBundleFileRelativePath => Environment.CurrentDirectory.Replace('\\', '/');

    public virtual int ShaderLOD_High => 800;

    public virtual int ShaderLOD_Middle => 500;

    public virtual int ShaderLOD_Low => 200;

    /// <summary>Whether pop-ups dim the screen behind them.</summary>
    public virtual bool PopAlphaBgAct => false;

    public virtual Color AlphaBgColor => new(0f, 0f, 0f, 1f);

    public virtual bool IsNewAlphaBGMethod => false;

    /// <summary>Largest image body, in bytes, that the image downloader accepts and caches.</summary>
    public virtual int MaxImageBytes => 8 * 1024 * 1024;

    /// <summary>The default image cache profile.</summary>
    public static DownloadCacheInfo GetDefautCacheInfo() => DownloadCacheInfo.Temp_Cache;

    /// <summary>The framework's defaults.</summary>
    public static ZORuvavConfig bindConfig(PriorityBase priority)
    {
        _ = priority;
        return new ZORuvavConfig();
    }

    /// <summary>
    /// The text persisted under <paramref name="pathKey"/>; when there is none, persists
    /// <paramref name="defaut"/> there and returns it. Any failure is logged and answers the default. Main thread.
    /// </summary>
    public static string GetPath(string defaut, string pathKey)
    {
        try
        {
            if (Prefs.HasKey(pathKey))
            {
                return Prefs.GetString(pathKey);
            }

            Prefs.SetString(pathKey, defaut);
            Prefs.Save();
            return defaut;
        }
#pragma warning disable CA1031 // A broken store must not stop the caller: it gets the default.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Error(e.ToString());
            return defaut;
        }
    }

    private string GetAppStoragePathInternal()
    {
        var storagePath = Application.PersistentDataPath + "/" + AppName + "/";
        EngineLog.Log("GetAppStoragePathInternal storagePath：" + storagePath);
        try
        {
            if (!Directory.Exists(storagePath))
            {
                Directory.CreateDirectory(storagePath);
            }

            return storagePath;
        }
#pragma warning disable CA1031 // Any failure to make the folder falls back to the cache folder.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Note: the fallback is cached before logging, because the log folder lies under this one
            // and the first log line would otherwise compute it again, and again.
            var fallback = CacheFallback(storagePath);
            _appStoragePath = fallback;
            EngineLog.Error("GetAppStoragePathInternal 创建目录失败：" + storagePath);
            Diagnostic.Level_Error("创建目录失败：{0}", storagePath);
            Diagnostic.Error(e);
            return fallback;
        }
    }

    // The cache folder is refused when another user holds it; the unusable storage folder then stays, so
    // writes under it fail and are logged where they happen.
    private static string CacheFallback(string storagePath)
    {
        try
        {
            return Application.TemporaryCachePath + "/";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("GetAppStoragePathInternal: no cache folder either: " + e.Message);
            return storagePath;
        }
    }
}
