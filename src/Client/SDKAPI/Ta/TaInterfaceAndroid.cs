using Engine.Java;

/// <summary>
/// TA analytics over the proxy library's TA bridge. It asks for the bridge when made and again whenever it
/// is missing; the activity is never passed. Main thread.
/// </summary>
public sealed class TaInterfaceAndroid : VendorInterfaceAndroid
{
    public const string ANDROID_CLASS = "com.plenta.proxysdkandroidlibrary.ta.TaBridge";

    private static readonly VendorCall s_userSet = VendorCall.Plain("userSet");
    private static readonly VendorCall s_userSetOnce = VendorCall.Plain("userSetOnce");
    private static readonly VendorCall s_track = VendorCall.Plain("track");
    private static readonly VendorCall s_setSuperProperties = VendorCall.Plain("setSuperProperties");
    private static readonly VendorCall s_identify = VendorCall.Plain("identify");
    private static readonly VendorCall s_login = VendorCall.Plain("login");
    private static readonly VendorCall s_calibrateTime = VendorCall.Plain("calibrateTime");
    private static readonly VendorCall s_getDistinctId = VendorCall.Plain("getDistinctId");

    /// <exception cref="JavaException">The bridge could not be fetched.</exception>
    public TaInterfaceAndroid()
        : base(ANDROID_CLASS)
    {
        getBridge();
    }

    public void userSet(string json) => Run(s_userSet, json);

    public void userSetOnce(string json) => Run(s_userSetOnce, json);

    public void track(string key, string json) => Run(s_track, key, json);

    public void setSuperProperties(string json) => Run(s_setSuperProperties, json);

    public void identify(string id) => Run(s_identify, id);

    public void login(string id) => Run(s_login, id);

    public void calibrateTime(string time) => Run(s_calibrateTime, time);

    public string getDistinctId() => Ask(s_getDistinctId, string.Empty);
}
