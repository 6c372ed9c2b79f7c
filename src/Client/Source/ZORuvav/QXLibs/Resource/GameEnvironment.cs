using Engine;
using ZORuvav;

namespace RORariduv;

/// <summary>
/// The packaged environment record (built-in resource "GameEnvironment") and the storage paths derived from
/// it. The paths are computed once per process; the folders are made again on a read when missing. Main
/// thread only; may be read before the asset service exists.
/// </summary>
public class GameEnvironment
{
    private const string ResourceName = "GameEnvironment";

    private static DataAsset? s_asset;
    private static GameEnvironment? s_record;
    private static string? s_storagePath;
    private static string? s_assetRootPath;
    private static string? s_assemblyFolder;

    static GameEnvironment()
    {
        DataRecordTypes.Register<GameEnvironment>("RORariduv.GameEnvironment");
        ProcessState.Register(ResetForTests);
    }

#pragma warning disable CA1051, SA1401 // The record's fields are its packaged data.
    public string assetRootFolder = "Assets/";
    public string assetConfigFile = "AssetDatabase.manifest";
    public string assemblyFolder = "AssemblyFolder/";
    public string assemblyFile = "AssemblyFile";
#pragma warning restore CA1051, SA1401

    /// <summary>The packaged record, loaded again when the held one is gone; the defaults when there is none.</summary>
    public static GameEnvironment Instance
    {
        get
        {
            if (s_record is not null && (s_asset is null || s_asset.Exists()))
            {
                return s_record;
            }

            s_asset = Resources.Load(ResourceName, typeof(DataAsset)) as DataAsset;
            s_record = s_asset?.GetData<GameEnvironment>();
            if (s_record is null)
            {
                s_asset = null;
                s_record = new GameEnvironment();
            }

            return s_record;
        }
    }

    /// <summary>The application's storage folder, read once.</summary>
    public static string StoragePath => s_storagePath ??= ZORuvavConfig.Instance.AppStoragePath;

    /// <summary>The asset root folder (update catalogue and bundles); made when missing.</summary>
    public static string AssetRootPath
    {
        get
        {
            s_assetRootPath ??= StoragePath + Instance.assetRootFolder;
            FileUtils.CreateDirectory(s_assetRootPath);
            return s_assetRootPath;
        }
    }

    /// <summary>The module folder; made when missing.</summary>
    public static string AssemblyFolder
    {
        get
        {
            s_assemblyFolder ??= AssetRootPath + Instance.assemblyFolder;
            FileUtils.CreateDirectory(s_assemblyFolder);
            return s_assemblyFolder;
        }
    }

    public static string AssemblyPath => AssemblyFolder + Instance.assemblyFile;

    /// <summary>The update catalogue.</summary>
    public static string AssetConfigPath => AssetRootPath + Instance.assetConfigFile;

    /// <summary>The bundle platform folder.</summary>
    public static string? PlatformFolder => BaseLoader.GetPlatformFolderForAssetBundles();

    /// <summary>Forgets the record and the paths, for a fresh engine in tests.</summary>
    internal static void ResetForTests()
    {
        s_asset = null;
        s_record = null;
        s_storagePath = null;
        s_assetRootPath = null;
        s_assemblyFolder = null;
    }
}
