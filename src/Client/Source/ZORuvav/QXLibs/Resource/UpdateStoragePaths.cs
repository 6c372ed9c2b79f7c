using Engine;

namespace ZORuvav;

/// <summary>
/// Where the update catalogue and the update bundles live: the asset root folder of the storage folder
/// and the catalogue file in it, as the packaged environment record names them; tests point them at
/// temporary folders.
/// </summary>
internal static class UpdateStoragePaths
{
    static UpdateStoragePaths() => ProcessState.Register(Reset);

    /// <summary>The asset root folder, ending with "/".</summary>
    public static Func<string> AssetRootPath { get; set; } = DefaultAssetRootPath;

    /// <summary>The catalogue's file name.</summary>
    public static Func<string> AssetConfigFile { get; set; } = DefaultAssetConfigFile;

    /// <summary>The update catalogue file.</summary>
    public static string AssetConfigPath => AssetRootPath() + AssetConfigFile();

    public static void Reset()
    {
        AssetRootPath = DefaultAssetRootPath;
        AssetConfigFile = DefaultAssetConfigFile;
    }

    // Note: the storage folder is read at every call, not cached like the record's own paths, so a
    // storage folder set after start-up (tests, a changed data folder) is followed.
    private static string DefaultAssetRootPath()
    {
        var path = ZORuvavConfig.Instance.AppStoragePath + RORariduv.GameEnvironment.Instance.assetRootFolder;
        FileUtils.CreateDirectory(path);
        return path;
    }

    private static string DefaultAssetConfigFile() => RORariduv.GameEnvironment.Instance.assetConfigFile;
}
