using Engine;

namespace ZORuvav;

public partial class GameLanch
{
    private const string RestartAppAction = "RESTART_APP";

    /// <summary>
    /// Repair download for the script layer: fetches the module at <see cref="configRootUrl"/> +
    /// <paramref name="downloadUrl"/> into the downloaded-modules folder (3 retries, 60 s), then asks for a
    /// restart; the next start finds the module stored. <paramref name="version"/> is not used. Main thread only.
    /// </summary>
    public static void DownloadDll(string downloadUrl, string version)
    {
        _ = version;
        var launcher = instance;
        if (!TryResolveModulePath(downloadUrl, out string cachePath) || !TryJoinUnderRoot(configRootUrl, downloadUrl, out string url))
        {
            // A path that would leave the modules folder: no request, nothing written.
            Diagnostic.Error("GameLanch DownloadDll refused downloadUrl:" + downloadUrl);
            return;
        }

        launcher.DownloadRemoteDll(url, cachePath, OnRepairDownloaded, 0, 3, 60);
    }

    private static void OnRepairDownloaded(bool success)
    {
        if (success)
        {
            DialogUtils.ShowConfirmDialog("Problem fixed, restart needed.", true, RestartApp, true, true);
        }
    }

    private static void RestartApp() => ProxySDK.getInstance.AddEvent(RestartAppAction, static _ => { }, "1", "1");
}
