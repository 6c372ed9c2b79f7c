/*
 * Carries out device operations by calling Java methods by name on two bridge objects, a utility
 * object and a device-tool object, usually with the current activity as first argument. Direct
 * queries return the Java answer, or a fixed fallback when a bridge or the activity is missing.
 * Operations that report later rely on an SDKAndroidListener, which is registered through the
 * utility object even when the operation itself runs on the device tool. That listener turns Java
 * callbacks into ProxySDK events.
 */
using Engine.Java;

/// <summary>
/// Device services over the proxy library's utility and device-tool bridges. The activity and the bridges
/// are fetched on first need and kept; a failed fetch passes its <see cref="JavaException"/> on and is
/// tried again by the next operation. Main thread (no locks).
/// </summary>
public sealed class SDKInterfaceAndroid : SDKInterface
{
    public const string ANDROID_UTIL_CLASS = "com.plenta.proxysdkandroidlibrary.util.UtilsFunction";
    public const string ANDROID_NATIVETOOL_CLASS = "com.plenta.proxysdkandroidlibrary.core.NativeTool";

    private JavaObject? _context;
    private JavaObject? _bridge;
    private JavaObject? _nativeBridge;

    /// <summary>
    /// The fallback covers a missing bridge, a missing activity and a null answer from Java alike,
    /// so "1.0.0" does not prove that the app has that version.
    /// </summary>
    public string getVersion() => CallUtil<string>("getAppVersion", true) ?? "1.0.0";

    public string getUDID() => CallUtil<string>("getUDID", true) ?? string.Empty;

    public string getChannelId() => CallUtil<string>("getChannelId", true) ?? string.Empty;

    public string getSystemLanguage() => CallUtil<string>("getSystemLanguage", true) ?? string.Empty;

    public string getTimeZone() => CallUtil<string>("getTimeZone", true) ?? string.Empty;

    public string getMacAddress() => CallUtil<string>("getMacAddress", true) ?? string.Empty;

    public bool checkPackageInstall(string packageName)
    {
        // The activity is fetched only once the bridge is there, and a missing one of either gives
        // false, the same answer as for a package that is not installed.
        var util = getBridge();
        var a = util is null ? null : getContext();
        return util is not null && a is not null && util.Call<bool>("checkPackageExist", a, packageName);
    }

    /// <summary>
    /// Unlike the queries above, this passes no activity, so it can answer while there is none.
    /// </summary>
    public string getPushData() => getBridge()?.Call<string>("getPushData") ?? string.Empty;

    public string getDeeplinkData() => getBridge()?.Call<string>("getDeeplinkData") ?? string.Empty;

    public string getADIDData() => string.Empty;

    /// <summary>
    /// Only makes sure the listener is in place; the data itself arrives later as a
    /// "NATIVE_HALFWAY_LINK" event.
    /// </summary>
    public void halfwayLink() => RegisterListener();

    public void netStateChange() => RegisterListener();

    public void openStore(string appId) => CallUtilVoid("openGooglePlay", appId);

    public string getFBAppId() => "com.facebook.katana";

    public string getMessengerAppId() => "com.facebook.orca";

    public void copyText(string text) => CallUtilVoid("copyText", text);

    public void inappReview() => CallToolWithActivity("inAppReview");

    public void goSetNotification() => CallToolWithActivity("goSetNotification");

    public bool notificationEnable()
    {
        var tool = getNativeBridge();
        var a = tool is null ? null : getContext();
        // False means either that notifications are off or that the tool or activity is missing;
        // requestNotificationStatus reports "0" in both cases.
        return tool is not null && a is not null && tool.Call<bool>("isNotificationEnabled", a);
    }

    public void test() => getNativeBridge()?.Call("test");

    public void backToHome() => CallTool("backToHome");

    public void checkNetWork() => CallTool("showNetworkActivity");

    // The contact list comes back through the device listener, so it is registered here too (once).
    public void getContactList()
    {
        // Checked first so that no listener is registered for a request that cannot be sent.
        if (getNativeBridge() is null)
        {
            return;
        }

        RegisterListener();
        CallTool("getContactList");
    }

    public void restratApp() => CallTool("restartApp");

    public void back() => CallTool("back");

    public void localPush(string? json) => getNativeBridge()?.Call("localPush", getContext(), json);

    public void openTG(string? json) => getNativeBridge()?.Call("openTG", getContext(), json);

    public void alertNotificationPermission()
    {
        var tool = getNativeBridge();
        if (tool is null)
        {
            return;
        }

        // Registration comes before the request, so the listener is already in place when the
        // user's answer is reported.
        RegisterListener();
        tool.Call("alertNotificationPermission", getContext());
    }

    // Answered through the queue, so it arrives at the next frame like every other report.
    public void requestNotificationStatus() =>
        ProxySDK.getInstance.DispatchEvent("NATIVE_NOTIFICATION_STATUS", notificationEnable() ? "1" : "0");

    public int getAttStatus() => 1;

    public void alertATTPermission()
    {
    }

    public void Vibrate(string? str)
    {
    }

    /// <summary>Asks the utility object whether it has the device listener and hands it one when not.</summary>
    public void checkNativeToolListener(JavaObject utility)
    {
        ArgumentNullException.ThrowIfNull(utility);
        // The Java side remembers whether a listener is set, so repeated calls from several
        // operations do not hand over a second one.
        bool isSet = utility.Call<bool>("isSetListener");
        ProxySDK.Log("checkNativeToolListener");
        if (!isSet)
        {
            utility.Call("setListener", new SDKAndroidListener());
        }
    }

    private void RegisterListener()
    {
        // Without the utility object this quietly does nothing, and callers still go on to make
        // their request.
        var util = getBridge();
        if (util is not null)
        {
            checkNativeToolListener(util);
        }
    }

    /// <summary>
    /// A null result is not kept: the assignment runs again on the next call, so an activity that
    /// appears later is picked up.
    /// </summary>
    private JavaObject? getContext() => _context ??= AndroidJavaObjects.Activity();

    private JavaObject? getBridge() => _bridge ??= AndroidJavaObjects.Instance(ANDROID_UTIL_CLASS);

    private JavaObject? getNativeBridge() => _nativeBridge ??= AndroidJavaObjects.Instance(ANDROID_NATIVETOOL_CLASS);

    private T? CallUtil<T>(string method, bool needsActivity)
    {
        var util = getBridge();
        if (util is null)
        {
            return default;
        }

        if (!needsActivity)
        {
            return util.Call<T>(method);
        }

        var a = getContext();
        // For a string query the default is null, which the callers replace with their own
        // fallback.
        return a is null ? default : util.Call<T>(method, a);
    }

    private void CallUtilVoid(string method, string text)
    {
        var util = getBridge();
        var a = util is null ? null : getContext();
        // The call is dropped without a log line when either object is missing, so the caller
        // cannot tell that nothing happened.
        if (util is not null && a is not null)
        {
            util.Call(method, a, text);
        }
    }

    private void CallToolWithActivity(string method)
    {
        // For methods that must not receive a null activity: the call is skipped instead, whereas
        // CallTool would still make it.
        var tool = getNativeBridge();
        var a = tool is null ? null : getContext();
        if (tool is not null && a is not null)
        {
            tool.Call(method, a);
        }
    }

    // These operations need only the device-tool object; a missing activity goes to Java as null.
    private void CallTool(string method) => getNativeBridge()?.Call(method, getContext());
}
