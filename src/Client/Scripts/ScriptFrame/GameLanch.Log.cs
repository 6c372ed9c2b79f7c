using Engine;

namespace ZORuvav;

public partial class GameLanch
{
    /// <summary>A console line that also goes to the day's log file.</summary>
    public static void Log(string text) => Diagnostic.Log(text, true);

    public static void LogWarning(string text) => Diagnostic.Warn(text, true);

    public static void LogError(string text) => Diagnostic.Error(text, true);

    public static void DownloadLog() => Diagnostic.DownloadLog();

    /// <summary>Loads a sprite for the script layer; no release list owns the handle. The action gets the sprite or none.</summary>
    public static void LoadSpriteAssetToReleaseList(string bundlePath, string assetName, Action<Sprite?> action) =>
        ResourceUtil.LoadSpriteAssetToReleaseList(bundlePath, assetName, (sprite, _) => action?.Invoke(sprite), null);
}
