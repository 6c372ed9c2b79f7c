using Engine;

namespace ZORuvav;

/// <summary>
/// One image cache profile: its folder relative to the storage folder and its file and memory limits.
/// The four profiles read their folder from the persisted settings (or persist the default) on first use.
/// </summary>
public class DownloadCacheInfo
{
    static DownloadCacheInfo() => ProcessState.Register(ResetForTests);

    private static Profiles? s_profiles;

    public DownloadCacheInfo(int Max_CacheFile, int Max_CacheMemory, string cachePath)
    {
        this.Max_CacheFile = Max_CacheFile;
        this.Max_CacheMemory = Max_CacheMemory;
        this.cachePath = cachePath;
    }

    /// <summary>The profile's folder, relative to the storage folder.</summary>
    public string cachePath { get; set; }

    /// <summary>Most files kept in the folder.</summary>
    public int Max_CacheFile { get; set; }

    /// <summary>Most images kept in memory.</summary>
    public int Max_CacheMemory { get; set; }

    public static DownloadCacheInfo Temp_Cache => Current.Temp;

    public static DownloadCacheInfo Stranger_Cache => Current.Stranger;

    public static DownloadCacheInfo Friend_Cache => Current.Friend;

    public static DownloadCacheInfo Activity_Cache => Current.Activity;

    private static Profiles Current => s_profiles ??= new Profiles();

    /// <summary>Forgets the profiles so the next use reads the settings again (a new run of the client).</summary>
    internal static void ResetForTests() => s_profiles = null;

    /// <summary>
    /// The persisted folder under <paramref name="key"/>, or the default. A stored folder that is not a
    /// relative path of plain segments inside the storage folder is refused in favour of the default.
    /// </summary>
    internal static string StoredFolder(string defaultFolder, string key)
    {
        string stored = ZORuvavConfig.GetPath(defaultFolder, key);
        if (IsInsideStorage(stored))
        {
            return stored;
        }

        Diagnostic.Warn("[ImageDownloader]cache folder refused:" + stored + " key:" + key + ", using " + defaultFolder);
        return defaultFolder;
    }

    // A stored folder may end in "/"; anything else not plain is refused.
    private static bool IsInsideStorage(string? folder) =>
        !string.IsNullOrWhiteSpace(folder) && PathGuard.ResolveInside(ZORuvavConfig.Instance.AppStoragePath, folder.TrimEnd('/')) is not null;

    /// <summary>The four profiles, made together on first use.</summary>
    private sealed class Profiles
    {
        public readonly DownloadCacheInfo Temp = new(100, 6, StoredFolder("Cache/Temp", "TempCache"));
        public readonly DownloadCacheInfo Stranger = new(100, 5, StoredFolder("Cache/StrangerHead", "StrangerHeadCache"));
        public readonly DownloadCacheInfo Friend = new(300, 10, StoredFolder("Cache/FriendHead", "FriendHeadCache"));
        public readonly DownloadCacheInfo Activity = new(100, 10, StoredFolder("Cache/ActivityImage", "ActivityImageCache"));
    }
}
