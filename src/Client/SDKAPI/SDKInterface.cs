/// <summary>The device services of one platform, in slot order. Main thread.</summary>
public interface SDKInterface
{
    string getVersion();

    string getUDID();

    string getChannelId();

    string getSystemLanguage();

    string getTimeZone();

    string getMacAddress();

    /// <summary>
    /// Android expects a package name; iOS answers false whatever is passed.
    /// </summary>
    bool checkPackageInstall(string packageName);

    string getPushData();

    string getDeeplinkData();

    string getADIDData();

    void halfwayLink();

    void openStore(string appId);

    /// <summary>
    /// The form follows the platform, a package name on Android and "id" plus digits on iOS, so the
    /// value suits openStore of the same implementation.
    /// </summary>
    string getFBAppId();

    string getMessengerAppId();

    void netStateChange();

    void copyText(string text);

    void inappReview();

    void test();

    bool notificationEnable();

    void goSetNotification();

    void backToHome();

    void checkNetWork();

    int getAttStatus();

    void alertATTPermission();

    void alertNotificationPermission();

    void getContactList();

    void restratApp();

    void Vibrate(string? str);

    /// <summary>
    /// Android answers with a "NATIVE_NOTIFICATION_STATUS" event; iOS raises none, so callers must
    /// not wait for one.
    /// </summary>
    void requestNotificationStatus();

    void localPush(string? json);

    void back();

    void openTG(string? json);
}
