/*
 * Lists, as plain data, which methods each Java bridge class of the library has and how many
 * arguments they take. Each row of All passes through Make, which turns compact "name/count" text
 * into lookup tables and adds the pair of listener methods where the bridge has one. The rows are
 * built when the type is initialised, so a malformed entry makes first use of the type fail, not
 * just the lookup of that bridge. Nothing here implements a bridge method.
 */
namespace DeviceSim.ProxyLibrary;

/// <summary>The shape of one bridge class of the library: methods with argument counts and its listener pair.</summary>
internal sealed record BridgeShape(
    string ShortName,
    IReadOnlyDictionary<string, int> Methods,
    string? IsSetMethod,
    string? SetMethod,
    string? ListenerInterface,
    IReadOnlyDictionary<string, int> ListenerMethods)
{
    /// <summary>
    /// Kept in dotted form; the class name properties join it to a short name and then turn the
    /// dots into slashes.
    /// </summary>
    public const string Package = "com.plenta.proxysdkandroidlibrary";

    /// <summary>
    /// "util.UtilsFunction" ends up as the package path followed by "/util/UtilsFunction", the
    /// slash form used for Java class names.
    /// </summary>
    public string ClassName => (Package + "." + ShortName).Replace('.', '/');

    /// <summary>
    /// Null for a bridge without a listener, such as "core.NativeTool". The interface is named
    /// separately in each row because it need not follow the bridge's name: "util.UtilsFunction"
    /// reports to "core.NativeToolListener".
    /// </summary>
    public string? ListenerClassName => ListenerInterface is null ? null : (Package + "." + ListenerInterface).Replace('.', '/');

    /// <summary>Every bridge of the library.</summary>
    public static IReadOnlyList<BridgeShape> All { get; } =
    [
        Make("util.UtilsFunction", "getAppVersion/1 getUDID/1 getChannelId/1 getSystemLanguage/1 getTimeZone/1 getMacAddress/1 checkPackageExist/2 getPushData/0 getDeeplinkData/0 openGooglePlay/2 copyText/2",
            "isSetListener", "setListener", "core.NativeToolListener", "halfwayLink/1 netStateChange/1 contactList/1 notifacationStatus/1"),
        Make("core.NativeTool", "isNotificationEnabled/1 inAppReview/1 goSetNotification/1 backToHome/1 showNetworkActivity/1 alertNotificationPermission/1 getContactList/1 restartApp/1 back/1 test/0 localPush/2 openTG/2",
            null, null, null, string.Empty),
        Make("facebook.FacebookBridge", "login/1 getRequestId/1 share/2 shareByMessenger/2 shareBySystem/2 phoneShare/2 logout/0 track/2",
            "isSetFacebookListener", "setFacebookListener", "facebook.FacebookListener", "loginCallback/1 shareCallback/1 getRequestIdCallback/1"),
        Make("aihelp.AIHelpBridge", "updateLanguage/1 updateUserInfo/1 showConversation/1 msgCount/1",
            "isSetAIHelpListener", "setAIHelpListener", "aihelp.AIHelpListener", "msgCount/1"),
        Make("adjust.AdjustBridge", "getAdjustId/0 trackEvent/1 setPushNotification/2",
            "isSetListener", "setListener", "adjust.AdjustListener", "getAdjustIdCallback/1 getAdjustAttributtionCallback/1"),
        Make("ta.TaBridge", "userSet/1 userSetOnce/1 setSuperProperties/1 identify/1 login/1 calibrateTime/1 track/2 getDistinctId/0",
            null, null, null, string.Empty),
        Make("firebase.FirebaseBridge", "register/0 loadRemoteConfig/1 googleLogin/1 logEvent/2",
            "isSetFirebaseListener", "setFirebaseListener", "firebase.FirebaseListener", "registerCallback/1 remoteConfigCallback/1 googleLoginCallback/1"),
        Make("tradplus.TradPlusBridge", "confirmUWSAd/1 createAndLoadRewardedAd/2 isReady/0 showAd/2",
            "isSetTradPlusListener", "setTradPlusListener", "tradplus.TradPlusListener",
            "loadAdSuccCallback/1 loadAdFailCallback/0 closeAdCallback/0 clickAdCallback/1 adRewardCallback/0 adEcpmCallback/1"),
        Make("applovin.ApplovinBridge", "isReady/1 isInterstitialReady/1 showAd/1 showInterstitialAd/1",
            "isSetApplovinListener", "setApplovinListener", "applovin.ApplovinListener", "appLovinLoadedCallback/0 applovinRewardCallback/1"),
        Make("iab.InAppBillingBridge", "initialize/1 loadInappProduct/1 loadSubsProduct/1 consume/1 makePurchase/2 queryAndDelivery/0 getBilingResponseCode/0",
            "isSetPurchasListener", "setPurchaseListener", "iab.PurchaseListener",
            "setupCompleteCallback/0 loadProductCompleteCallback/1 purchaseStartCallback/0 purchaseCompleteCallback/1 patchDeliveryCallback/1 consumeCompleteCallback/1"),
    ];

    /// <summary>
    /// A bridge without a listener passes null for the three names and an empty list, which gives
    /// an empty ListenerMethods table rather than null.
    /// </summary>
    private static BridgeShape Make(string shortName, string methods, string? isSet, string? set, string? listener, string listenerMethods)
    {
        var table = Parse(methods);
        // The pair is added here, so rows need not repeat it in their method text: the check takes
        // no argument and the setter takes one. "adjust.AdjustBridge" lists three methods and ends
        // up with five.
        if (isSet is not null && set is not null)
        {
            table[isSet] = 0;
            table[set] = 1;
        }

        return new BridgeShape(shortName, table, isSet, set, listener, Parse(listenerMethods));
    }

    /// <summary>
    /// Names are case-sensitive and hold one count each, so overloads with different argument
    /// counts cannot be expressed; a repeated name keeps the last count.
    /// </summary>
    private static Dictionary<string, int> Parse(string list)
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        // Dropping empty entries lets an empty list yield an empty table instead of an item
        // without a slash.
        foreach (var item in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // For "login/1" the slash is at 5, giving the name "login" and the count 1. An item
            // without a slash gives -1 and the slice below throws.
            int slash = item.IndexOf('/', StringComparison.Ordinal);
            table[item[..slash]] = int.Parse(item[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }

        return table;
    }
}
