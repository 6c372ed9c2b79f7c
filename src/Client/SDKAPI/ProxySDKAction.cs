/*
 * Turns an action name and two optional texts into a call on one of the SDK tool singletons.
 * ProxySDK.AddEvent is the way in: it stores the caller's callback first and then calls doAction,
 * which writes a log line and walks a static table of rows. A row pairs a name with a condition
 * and a delegate, so supporting another action means adding a row, not a branch. Instances hold no
 * state of their own; both tables are static and only read here. An unknown name or an unmet
 * condition ends quietly, with no result for the caller to check.
 */
using System.Globalization;

/// <summary>The action table: each row names an action, the condition on its two texts and the call it makes.</summary>
public sealed class ProxySDKAction
{
    // Note: rows are scanned in this order and every matching row runs; keep the order when adding rows.
    private static readonly Row[] s_rows =
    [
        new("FACEBOOK_LOGIN", ActionCondition.Always, (_, _) => FacebookTool.getInstance.login()),
        new("FACEBOOK_SHARE", ActionCondition.JsonSet, (_, json) => FacebookTool.getInstance.share(json!)),
        new("FACEBOOK_LOGOUT", ActionCondition.Always, (_, _) => FacebookTool.getInstance.logout()),
        new("MESSAGER_SHARE", ActionCondition.JsonSet, (_, json) => FacebookTool.getInstance.messagerShare(json!)),
        new("SYSTEM_SHARE", ActionCondition.JsonSet, (_, json) => FacebookTool.getInstance.systemShare(json!)),
        new("PHONE_SHARE", ActionCondition.JsonSet, (_, json) => FacebookTool.getInstance.phoneShare(json!)),
        new("FACEBOOK_GET_REQUESTID", ActionCondition.Always, (_, _) => FacebookTool.getInstance.getRequestId()),
        new("FACEBOOK_TRACK", ActionCondition.StrAndJsonSet, (str, json) => FacebookTool.getInstance.track(str!, json!)),
        new("APPLE_LOGIN", ActionCondition.Always, (_, _) => AppleTool.getInstance.appleLogin()),
        new("ADJUST_GET_ADVERTISINGID", ActionCondition.Always, (_, _) => AdjustTool.getInstance.getAdjustId()),
        new("ADJUST_TRACK_EVENT", ActionCondition.StrSet, (str, _) => AdjustTool.getInstance.trackEvent(str!)),
        new("ADJUST_TRACK_PURCHASE_EVENT", ActionCondition.JsonSet, (_, json) => AdjustTool.getInstance.trackPurchaseEvent(json!)),
        new("ADJUST_SET_PUSH_NOTIFICATION", ActionCondition.StrSet, (str, _) => AdjustTool.getInstance.setPushNotification(str!)),
        new("TA_USERSET", ActionCondition.JsonSet, (_, json) => TaTool.getInstance.userSet(json!)),
        new("TA_USERSETONCE", ActionCondition.JsonSet, (_, json) => TaTool.getInstance.userSetOnce(json!)),
        new("TA_TRACK", ActionCondition.StrAndJsonSet, (str, json) => TaTool.getInstance.track(str!, json!)),
        new("TA_SET_SUPERPROPERTIES", ActionCondition.JsonSet, (_, json) => TaTool.getInstance.setSuperProperties(json!)),
        new("TA_IDENTIFY", ActionCondition.JsonSet, (_, json) => TaTool.getInstance.identify(json!)),
        new("TA_LOGIN", ActionCondition.StrSet, (str, _) => TaTool.getInstance.login(str!)),
        new("TA_CALIBRATE_TIME", ActionCondition.StrSet, (str, _) => TaTool.getInstance.calibrateTime(str!)),
        new("AIHELP_UPDATE_LANGUAGE", ActionCondition.StrSet, (str, _) => AIHelpTool.getInstance.updateLanguage(str!)),
        new("AIHELP_UPDATE_USERINFO", ActionCondition.JsonSet, (_, json) => AIHelpTool.getInstance.updateUserInfo(json!)),
        new("AIHELP_SHOW_CONVERSATION", ActionCondition.JsonSet, (_, json) => AIHelpTool.getInstance.showConversation(json!)),
        new("AIHELP_MSG_COUNT", ActionCondition.Always, (_, _) => AIHelpTool.getInstance.msgCount()),
        new("FIREBASE_REGISTER", ActionCondition.Always, (_, _) => FirebaseTool.getInstance.register()),
        new("FIREBASE_LOAD_REMOTE_CONFIG", ActionCondition.Always, (_, _) => FirebaseTool.getInstance.loadRemoteConfig()),
        new("FIREBASE_TRACT_EVENT", ActionCondition.Always, (str, json) => FirebaseTool.getInstance.logEvent(str, json)),
        new("FIRBASE_GOOGLE_LOGIN", ActionCondition.Always, (_, _) => FirebaseTool.getInstance.googleLogin()),
        new("NATIVE_HALFWAY_LINK", ActionCondition.Always, (_, _) => NativeTool.getInstance.halfwayLink()),
        new("NATIVE_OPEN_STORE", ActionCondition.StrSet, (str, _) => NativeTool.getInstance.openStore(str!)),
        new("NATIVE_OPEN_STORE_MESSENGER", ActionCondition.Always, (_, _) => NativeTool.getInstance.openStoreMessenger()),
        new("NATIVE_NET_STATE_CHANGE", ActionCondition.Always, (_, _) => NativeTool.getInstance.netStateChange()),
        new("NATIVE_COPY_TEXT", ActionCondition.StrSet, (str, _) => NativeTool.getInstance.copyText(str!)),
        new("NATIVE_INAPP_REVIEW", ActionCondition.Always, (_, _) => NativeTool.getInstance.inappReview()),
        new("TEST", ActionCondition.Always, (_, _) => NativeTool.getInstance.test()),
        new("GO_SET_NOTIFICATION", ActionCondition.Always, (_, _) => NativeTool.getInstance.goSetNotification()),
        new("BACK_TO_HOME", ActionCondition.Always, (_, _) => NativeTool.getInstance.backToHome()),
        new("CHECK_NETWORK", ActionCondition.Always, (_, _) => NativeTool.getInstance.checkNetWork()),
        new("ALERT_ATT_PERMISSION", ActionCondition.Always, (_, _) => NativeTool.getInstance.alertAttPermission()),
        new("ALERT_NOTIFICATION_PERMISSION", ActionCondition.Always, (_, _) => NativeTool.getInstance.alertNotificationPermission()),
        new("GET_CONTACT_LIST", ActionCondition.Always, (_, _) => NativeTool.getInstance.getContactList()),
        new("RESTART_APP", ActionCondition.Always, (_, _) => NativeTool.getInstance.restartApp()),
        new("NATIVE_VIBRATE", ActionCondition.Always, (str, _) => NativeTool.getInstance.Vibrate(str)),
        new("NATIVE_NOTIFICATION_STATUS", ActionCondition.Always, (_, _) => NativeTool.getInstance.requestNotificationStatus()),
        new("LOCAL_PUSH", ActionCondition.Always, (str, _) => NativeTool.getInstance.localPush(str)),
        new("NATIVE_BACK", ActionCondition.Always, (_, _) => NativeTool.getInstance.back()),
        new("NATIVE_OPEN_TG", ActionCondition.Always, (str, _) => NativeTool.getInstance.openTG(str)),
        new("TRADPLUS_CONFIRMUWAD", ActionCondition.StrSet, (str, _) => TradPlusTool.getInstance.confirmUWSAd(str!)),
        new("TRADPLUS_CREATE_AND_LOAD_AD", ActionCondition.JsonSet, (_, json) => TradPlusTool.getInstance.createAndLoadRewardedAd(json!)),
        new("TRADPLUS_SHOWAD", ActionCondition.StrSet, (str, _) => TradPlusTool.getInstance.showAd(str!)),
        new("PURCHASE_INIT", ActionCondition.Always, (_, _) => PurchasingTool.getInstance.initialize()),
        new("PURCHASE_CONSUME", ActionCondition.StrSet, (str, _) => PurchasingTool.getInstance.consume(str!)),
        new("PURCHASE_LOAD_INAPP_PRODUCT", ActionCondition.StrSet, (str, _) => PurchasingTool.getInstance.loadInappProduct(str!)),
        new("PURCHASE_LOAD_SUB_PRODUCT", ActionCondition.StrSet, (str, _) => PurchasingTool.getInstance.loadSubsProduct(str!)),
        new("PURCHASE_MAKEPURCHASE", ActionCondition.Always, (str, json) => PurchasingTool.getInstance.makePurchase(str, json)),
        new("PURCHASE_QUERY_AND_DELIVERY", ActionCondition.Always, (_, _) => PurchasingTool.getInstance.queryAndDelivery()),
        new("APPLOVIN_LOADAD", ActionCondition.Always, (_, _) => AppLovinTool.getInstance.loadAd()),
        new("APPLOVIN_SHOWAD", ActionCondition.Always, (str, _) => AppLovinTool.getInstance.showAd(str)),
        new("APPLOVIN_REWARD", ActionCondition.Always, (_, _) => AppLovinTool.getInstance.rewardAction()),
        new("APPLOVIN_READY_CALLBACK", ActionCondition.Always, (_, _) => AppLovinTool.getInstance.adReadyCallback()),
        new("APPLOVIN_SHOWINTERSTITIALAD", ActionCondition.Always, (str, _) => AppLovinTool.getInstance.showInterstitialAd(str)),
        new("SINGULAR_CUSTOM_USER_ID", ActionCondition.StrSet, (str, _) => SingularTool.getInstance.setCustomID(str!)),
        new("SINGULAR_EVENT", ActionCondition.StrAndJsonSet, (str, json) => SingularTool.getInstance.singularEvent(str!, json!)),
        new("SINGULAR_REVENUE", ActionCondition.StrAndJsonSet, (str, json) => SingularTool.getInstance.singularRevenue(str!, json!)),
    ];

    // Actions whose texts carry tokens, ids, user or purchase data: the log line shows their lengths only.
    private static readonly HashSet<string> s_maskedActions = new(StringComparer.Ordinal)
    {
        "ADJUST_SET_PUSH_NOTIFICATION",
        "ADJUST_TRACK_PURCHASE_EVENT",
        "TA_IDENTIFY",
        "TA_LOGIN",
        "AIHELP_UPDATE_USERINFO",
        "AIHELP_SHOW_CONVERSATION",
        "PURCHASE_MAKEPURCHASE",
        "SINGULAR_CUSTOM_USER_ID",
    };

    /// <summary>Logs the action, then runs every row of that name whose condition holds. Main thread.</summary>
    /// <remarks>A failure inside an adapter (for example a failed Java call) reaches the caller.</remarks>
    public void doAction(string? actionName, string? str, string? json)
    {
        // Masking is decided by name alone, apart from the row table, so a new row whose texts
        // carry private data also needs its name in s_maskedActions. A null name, which AddEvent
        // passes on before it throws, counts as not masked.
        bool masked = actionName is not null && s_maskedActions.Contains(actionName);
        // Logged before the scan, so the line is there even when no row matches or a call throws.
        // A null text adds nothing to it: TA_LOGIN with str "abc123" and a null json gives
        // "actionName:TA_LOGIN,str:<6 chars>,json:". The string is built even while
        // ProxySDK.isDebug is false; Log then drops it.
        ProxySDK.Log("actionName:" + actionName + ",str:" + Shown(str, masked) + ",json:" + Shown(json, masked));
        // The scan does not stop at a match, so a second row added under an existing name would
        // run after the first. An exception from a call does end it: rows further down are skipped
        // and the error passes out through AddEvent, while the callback registered there stays
        // registered.
        foreach (var row in s_rows)
        {
            // The ordinal comparison is case-sensitive and independent of the device's culture, so
            // "test" does not run the TEST row. A null actionName equals no row name, which leaves
            // such a call with only its log line. The name is compared first, so the condition is
            // evaluated for matching rows only.
            if (string.Equals(row.Name, actionName, StringComparison.Ordinal) && Holds(row.Condition, str, json))
            {
                // The tool receives the texts exactly as they came in; masking touches the log
                // line only. The call runs synchronously, so doAction returns after the tool's
                // method does.
                row.Call(str, json);
            }
        }
    }

    /// <summary>
    /// Only null and empty count as unset: a single space passes StrSet, and JsonSet does not check
    /// that the text parses. TA_TRACK with str "x" and json "" gives false, so nothing is tracked.
    /// Always has no arm of its own and falls to the last one, as would a newly added condition,
    /// whose rows would then run unconditionally until it gets an arm here.
    /// </summary>
    private static bool Holds(ActionCondition condition, string? str, string? json) => condition switch
    {
        ActionCondition.StrSet => !string.IsNullOrEmpty(str),
        ActionCondition.JsonSet => !string.IsNullOrEmpty(json),
        ActionCondition.StrAndJsonSet => !string.IsNullOrEmpty(str) && !string.IsNullOrEmpty(json),
        _ => true,
    };

    /// <summary>
    /// Null and empty come back unchanged even when masked, which also keeps value.Length from
    /// being read on null. The length counts UTF-16 units, so an emoji outside the basic plane
    /// counts as 2. The invariant culture keeps the number's format the same on every device.
    /// </summary>
    private static string? Shown(string? value, bool masked) =>
        !masked || string.IsNullOrEmpty(value) ? value : "<" + value.Length.ToString(CultureInfo.InvariantCulture) + " chars>";

    /// <summary>
    /// Condition and Call must agree: the "!" marks in the table's lambdas silence the compiler,
    /// and only Holds keeps null out. A lambda using str! therefore needs StrSet or StrAndJsonSet,
    /// while an Always row may hand null to its tool, as FIREBASE_TRACT_EVENT can. Each lambda
    /// reads getInstance when it is run, so building the table does not touch the tools.
    /// </summary>
    private sealed record Row(string Name, ActionCondition Condition, Action<string?, string?> Call);
}
