using System.Collections;
using Engine;

namespace ZORuvav;

// Bundles listed by the update but missing from its folder: the report and the repair.
public static partial class AssetBundleManager
{
    /// <summary>
    /// Logs the missing bundle, on Android offers the repair once per process (2 s later), and tells the
    /// <see cref="NotifyMissingBundle"/> handlers.
    /// </summary>
    public static void HandleBundleMissLogic(string name)
    {
        Diagnostic.Level_Error("AssetBundleManager: bundle {0} is missing", name);
        s_bundleMissingTimes++;
        if (Application.Platform == RuntimePlatform.Android && s_bundleMissingTimes == 1 && Services.GetAssetService() is Component host && host.Exists())
        {
            host.StartRoutine(DelayShowTip());
        }

        NotifyMissingBundle?.Invoke(name);
    }

    /// <summary>After 2 s of scaled time, the modal system dialog offering to repair the download by a restart.</summary>
    public static IEnumerator DelayShowTip()
    {
        yield return new WaitForSeconds(2f);
        DefaultDialogUtils.ShowTxtDialog("检测到下载资源损坏，可能会影响正常游戏体验，是否重启游戏并进行修复", true, RepairLostBundle, null, true, true, false);
    }

    /// <summary>Deletes the update catalogue and restarts the application.</summary>
    public static void RepairLostBundle()
    {
        FileUtils.Delete(UpdateStoragePaths.AssetConfigPath);
        Native.RestartApplication();
    }
}
