/*
 * Answers named queries about the app, the device and the vendor tools by scanning two static
 * tables, one for text and one for flags. Each row pairs a name with a delegate, and the tool
 * behind it is asked anew on every matching query, because no answer is kept here. The two install
 * flags take a longer path: they put a "CHECK_APP_INSTALL" text query to ProxySDK and turn its
 * answer into a bool.
 */
using System.Globalization;
using Engine;

/// <summary>The text and flag query tables.</summary>
public sealed class ProxySDKParam
{
    /// <summary>
    /// Rows are tried from the top and the first match wins, so a second row with the same name
    /// would never be reached.
    /// </summary>
    private static readonly (string Name, Func<string, string> Answer)[] s_textRows =
    [
        ("APP_VERSION", _ => NativeTool.getInstance.getAppVersion()),
        ("CHANNEL_ID", _ => NativeTool.getInstance.getChannelId()),
        ("TIME_ZONE", _ => NativeTool.getInstance.getTimeZone()),
        ("UUID", _ => NativeTool.getInstance.getUUID()),
        ("LANGUAGE", _ => NativeTool.getInstance.getSystemLanguage()),
        ("MAC_ADDRESS", _ => NativeTool.getInstance.getMacAddress()),
        ("TA_GET_DISTINCT_ID", _ => TaTool.getInstance.getDistinctId()),
        ("FIREBASE_TOKEN", _ => FirebaseTool.getInstance.getPushData()),
        ("CHECK_APP_INSTALL", param => NativeTool.getInstance.checkAppInstall(param)),
        ("PUSH_DATA", _ => NativeTool.getInstance.getPushData()),
        ("DEEPLINK_DATA", _ => NativeTool.getInstance.getDeeplinkData()),
        ("ADID_DATA", _ => NativeTool.getInstance.getADIDData()),
        ("PAY_ERROR_CODE", _ => PurchasingTool.getInstance.getPayErrorCode()),
    ];

    /// <summary>
    /// The platform is read inside the delegate, at query time: iPhone gets a URL scheme, every
    /// other platform an Android package name.
    /// </summary>
    private static readonly (string Name, Func<bool> Answer)[] s_flagRows =
    [
        ("CHECK_INSTALL_FB", () => IsInstalled(Application.Platform == RuntimePlatform.IPhonePlayer ? "fb://" : "com.facebook.katana")),
        ("CHECK_INSTALL_MESSENGER", () => IsInstalled(Application.Platform == RuntimePlatform.IPhonePlayer ? "fb-messenger://" : "com.facebook.orca")),
        ("TRADPLUS_IS_READY", () => TradPlusTool.getInstance.isReady()),
        ("NOTIFICATION_ENABLE", () => NativeTool.getInstance.notificationEnable()),
        ("APPLOVIN_ISREADY", () => AppLovinTool.getInstance.isReady()),
        ("APPLOVIN_ISINTERSTITIALREADY", () => AppLovinTool.getInstance.isInterstitialReady()),
    ];

    /// <summary>Answers the text query <paramref name="name"/>; "" for a name no row holds. Only "CHECK_APP_INSTALL" reads <paramref name="param"/>. Main thread.</summary>
    public string getParam(string name, string param)
    {
        foreach (var (rowName, answer) in s_textRows)
        {
            // The match is exact and case-sensitive: "uuid" misses the "UUID" row, and a null name
            // matches nothing.
            if (string.Equals(rowName, name, StringComparison.Ordinal))
            {
                return answer(param);
            }
        }

        return string.Empty;
    }

    /// <summary>Answers the flag query <paramref name="name"/>; false for a name no row holds. <paramref name="param"/> is not read. Main thread.</summary>
    public bool getBool(string name, string param)
    {
        _ = param;
        foreach (var (rowName, answer) in s_flagRows)
        {
            if (string.Equals(rowName, name, StringComparison.Ordinal))
            {
                return answer();
            }
        }

        return false;
    }

    /// <summary>
    /// Any non-zero integer counts as installed: "1" gives true, while "0", "" and "true" give
    /// false, the last two because they do not parse.
    /// </summary>
    private static bool IsInstalled(string packageOrScheme) =>
        int.TryParse(ProxySDK.getInstance.getParam("CHECK_APP_INSTALL", packageOrScheme), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value != 0;
}
