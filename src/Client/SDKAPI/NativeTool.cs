using Engine;

/// <summary>
/// The device's own services for the bridge facade: app and device facts, store pages, clipboard, review,
/// notifications, contact list, back/home/restart. Forwards to the platform's <see cref="SDKInterface"/>;
/// without one every operation does nothing and every query answers its default. Main thread.
/// </summary>
public sealed class NativeTool
{
    static NativeTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<NativeTool> s_instance = new(() => new NativeTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private SDKInterface? _sdkInterface;

    private NativeTool()
    {
        getSDKInterface();
    }

    public static NativeTool getInstance => s_instance.Value;

    /// <summary>Kept for the script layer; nothing reads it.</summary>
    public static bool isDebug { get; set; } = true;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public SDKInterface? getSDKInterface()
    {
        if (_sdkInterface is null)
        {
            if (Application.Platform == RuntimePlatform.Android)
            {
                _sdkInterface = new SDKInterfaceAndroid();
            }
            else if (Application.Platform == RuntimePlatform.IPhonePlayer)
            {
                _sdkInterface = new SDKInterfaceIos();
            }
        }

        return _sdkInterface;
    }

    public string getAppVersion() => getSDKInterface()?.getVersion() ?? "1.0.0";

    public string getUUID() => getSDKInterface()?.getUDID() ?? string.Empty;

    public string getChannelId() => getSDKInterface()?.getChannelId() ?? string.Empty;

    public string getSystemLanguage() => getSDKInterface()?.getSystemLanguage() ?? string.Empty;

    public string getTimeZone() => getSDKInterface()?.getTimeZone() ?? string.Empty;

    public string getMacAddress() => getSDKInterface()?.getMacAddress() ?? string.Empty;

    /// <summary>"1" when the Android package or iOS URL scheme is installed, else "0".</summary>
    public string checkAppInstall(string packageName)
    {
        var sdk = getSDKInterface();
        return sdk is not null && sdk.checkPackageInstall(packageName) ? "1" : "0";
    }

    public string getPushData() => getSDKInterface()?.getPushData() ?? string.Empty;

    public string getDeeplinkData() => getSDKInterface()?.getDeeplinkData() ?? string.Empty;

    public string getADIDData() => getSDKInterface()?.getADIDData() ?? string.Empty;

    public void halfwayLink() => getSDKInterface()?.halfwayLink();

    public void openStore(string appId) => getSDKInterface()?.openStore(appId);

    public void openStoreFB()
    {
        var sdk = getSDKInterface();
        sdk?.openStore(sdk.getFBAppId());
    }

    public void openStoreMessenger()
    {
        var sdk = getSDKInterface();
        sdk?.openStore(sdk.getMessengerAppId());
    }

    public void netStateChange() => getSDKInterface()?.netStateChange();

    public void copyText(string text) => getSDKInterface()?.copyText(text);

    public void inappReview() => getSDKInterface()?.inappReview();

    public void test() => getSDKInterface()?.test();

    public bool notificationEnable() => getSDKInterface()?.notificationEnable() ?? false;

    public void goSetNotification() => getSDKInterface()?.goSetNotification();

    public void backToHome() => getSDKInterface()?.backToHome();

    public void checkNetWork() => getSDKInterface()?.checkNetWork();

    public int getAttStatus() => getSDKInterface()?.getAttStatus() ?? 0;

    public void alertAttPermission() => getSDKInterface()?.alertATTPermission();

    public void alertNotificationPermission() => getSDKInterface()?.alertNotificationPermission();

    public void getContactList() => getSDKInterface()?.getContactList();

    public void restartApp() => getSDKInterface()?.restratApp();

    public void Vibrate(string? str) => getSDKInterface()?.Vibrate(str);

    public void requestNotificationStatus() => getSDKInterface()?.requestNotificationStatus();

    public void localPush(string? json) => getSDKInterface()?.localPush(json);

    public void back() => getSDKInterface()?.back();

    public void openTG(string? json) => getSDKInterface()?.openTG(json);

    /// <summary>Does nothing; nothing calls it.</summary>
    public void Update()
    {
    }

    /// <summary>Forwards to <see cref="ProxySDK.Log"/>. Any thread.</summary>
    public static void Log(string str) => ProxySDK.Log(str);

    /// <summary>Drops the platform implementation and its Java objects (tests that switch platforms).</summary>
    internal void ResetForTests() => _sdkInterface = null;
}
