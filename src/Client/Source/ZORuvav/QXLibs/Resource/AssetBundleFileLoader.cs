using Engine;

namespace ZORuvav;

/// <summary>The in-package bundle folder.</summary>
public static class AssetBundleFileLoader
{
    static AssetBundleFileLoader() => ProcessState.Register(ResetForTests);

    private static string? s_rootPath;

    /// <summary>
    /// The in-package bundle folder, ending with "/": <see cref="GetFilesRelativePath"/> + "/AssetBundles/" +
    /// platform folder + "/". The asset service sets it at start-up; until then it is computed from those parts.
    /// </summary>
    public static string AssetbundleFilesRootPath
    {
        get => s_rootPath ??= GetFilesRelativePath() + "/" + ZORuvavConfig.Instance.AssetBundlesFolder + "/" + BaseLoader.GetPlatformFolderForAssetBundles() + "/";
        set => s_rootPath = value;
    }

    /// <summary>The editor's bundle folder in the editor, elsewhere the streaming-assets path.</summary>
    public static string GetFilesRelativePath() =>
        Application.IsEditor ? ZORuvavConfig.Instance.EditorAssetBundleFileRelativePath : Application.StreamingAssetsPath;

    internal static void ResetForTests() => s_rootPath = null;
}
