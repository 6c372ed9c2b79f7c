namespace ZORuvav;

/// <summary>
/// Where the update catalogue and the update bundles live: the asset root folder of the storage folder
/// and the catalogue file in it. The defaults are the environment record's defaults; the record's own
/// paths are wired in here once it exists, and tests point them at temporary folders.
/// </summary>
internal static class UpdateStoragePaths
{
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

    private static string DefaultAssetRootPath()
    {
        var path = ZORuvavConfig.Instance.AppStoragePath + "Assets/";
        FileUtils.CreateDirectory(path);
        return path;
    }

    private static string DefaultAssetConfigFile() => "AssetDatabase.manifest";
}
