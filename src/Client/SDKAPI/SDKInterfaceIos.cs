using Engine;

/// <summary>The iOS device services: stubs, apart from opening an App Store page. Main thread.</summary>
public sealed class SDKInterfaceIos : SDKInterface
{
    public string getVersion() => string.Empty;

    public string getUDID() => string.Empty;

    public string getChannelId() => "appstore";

    public string getSystemLanguage() => string.Empty;

    public string getTimeZone() => string.Empty;

    public string getMacAddress() => string.Empty;

    public bool checkPackageInstall(string packageName) => false;

    public string getPushData() => string.Empty;

    public string getDeeplinkData() => string.Empty;

    public string getADIDData() => string.Empty;

    public void halfwayLink()
    {
    }

    /// <summary>
    /// Opens the App Store page of <paramref name="appId"/>: digits, with or without a leading "id".
    /// Anything else is refused with a log line.
    /// </summary>
    public void openStore(string appId)
    {
        var url = StoreUrl(NativeToolSettings.Current.AppStoreAppUrl, appId);
        if (url is null)
        {
            ProxySDK.Log("openStore: not an App Store id: " + appId);
            return;
        }

        Application.OpenUrl(url);
    }

    public string getFBAppId() => "id284882215";

    public string getMessengerAppId() => "id454638411";

    public void netStateChange()
    {
    }

    public void copyText(string text)
    {
    }

    public void inappReview()
    {
    }

    public void test()
    {
    }

    public bool notificationEnable() => false;

    public void goSetNotification()
    {
    }

    public void backToHome()
    {
    }

    public void checkNetWork()
    {
    }

    public int getAttStatus() => 0;

    public void alertATTPermission()
    {
    }

    public void alertNotificationPermission()
    {
    }

    public void getContactList()
    {
    }

    public void restratApp()
    {
    }

    public void Vibrate(string? str)
    {
    }

    public void requestNotificationStatus()
    {
    }

    public void localPush(string? json)
    {
    }

    public void back()
    {
    }

    public void openTG(string? json)
    {
    }

    /// <summary>The page address, or null when <paramref name="appId"/> is not digits with an optional "id" prefix.</summary>
    internal static string? StoreUrl(string address, string? appId)
    {
        if (string.IsNullOrEmpty(appId))
        {
            return null;
        }

        // The address already ends in "id"; the ids the system stores carry it too.
        var digits = appId.StartsWith("id", StringComparison.Ordinal) ? appId[2..] : appId;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
        {
            return null;
        }

        return address + digits;
    }
}
