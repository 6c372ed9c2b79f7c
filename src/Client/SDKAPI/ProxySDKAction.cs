using System.Globalization;

/// <summary>The action table: each row names an action, the condition on its two texts and the call it makes.</summary>
public sealed class ProxySDKAction
{
    // Note: rows are scanned in this order and every matching row runs; keep the order when adding rows.
    private static readonly Row[] s_rows =
    [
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
        bool masked = actionName is not null && s_maskedActions.Contains(actionName);
        ProxySDK.Log("actionName:" + actionName + ",str:" + Shown(str, masked) + ",json:" + Shown(json, masked));
        foreach (var row in s_rows)
        {
            if (string.Equals(row.Name, actionName, StringComparison.Ordinal) && Holds(row.Condition, str, json))
            {
                row.Call(str, json);
            }
        }
    }

    private static bool Holds(ActionCondition condition, string? str, string? json) => condition switch
    {
        ActionCondition.StrSet => !string.IsNullOrEmpty(str),
        ActionCondition.JsonSet => !string.IsNullOrEmpty(json),
        ActionCondition.StrAndJsonSet => !string.IsNullOrEmpty(str) && !string.IsNullOrEmpty(json),
        _ => true,
    };

    private static string? Shown(string? value, bool masked) =>
        !masked || string.IsNullOrEmpty(value) ? value : "<" + value.Length.ToString(CultureInfo.InvariantCulture) + " chars>";

    private sealed record Row(string Name, ActionCondition Condition, Action<string?, string?> Call);
}
