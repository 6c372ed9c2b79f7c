using Engine;

namespace ZORuvav;

/// <summary>The bundle platform folder: one value for the catalogue, the manifest bundle and the folders.</summary>
public partial class BaseLoader
{
    /// <summary>The platform folder of the running platform; null on a platform without bundles.</summary>
    public static string? GetPlatformFolderForAssetBundles() => GetPlatformFolderForAssetBundles(Application.Platform);

    /// <summary>"Android", "iOS", "OSX", "Windows" or "Linux"; null for any other platform.</summary>
    public static string? GetPlatformFolderForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => "OSX",
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.LinuxPlayer => "Linux",
        _ => null,
    };
}
