/// <summary>Adjust over the proxy library's Adjust bridge.</summary>
public sealed class AdjustInterfaceAndroid() : VendorInterfaceAndroid(ANDROID_CLASS, "isSetListener", "setListener", static () => new AdjustAndroidListener()), AdjustInterface
{
    public const string ANDROID_CLASS = "com.plenta.proxysdkandroidlibrary.adjust.AdjustBridge";

    /// <summary>
    /// The bridge's name for this call differs from the interface's getAdvertisingId. The id is no
    /// return value: it comes back through AdjustAndroidListener as ADJUST_GET_ADVERTISINGID, so
    /// the listener step comes first.
    /// </summary>
    private static readonly VendorCall s_getAdjustId = new("getAdjustId", ListenerStep.First, NeedsActivity: false, ActivityArgument.None);
    private static readonly VendorCall s_trackEvent = VendorCall.Plain("trackEvent");
    /// <summary>
    /// The activity goes last here, so the token stays the first argument.
    /// </summary>
    private static readonly VendorCall s_setPushNotification = new("setPushNotification", ListenerStep.None, NeedsActivity: false, ActivityArgument.Last);

    public void getAdvertisingId() => Run(s_getAdjustId);

    /// <summary>
    /// AdjustTool.trackPurchaseEvent also ends here, with the whole JSON text as the key.
    /// </summary>
    public void trackEvent(string key) => Run(s_trackEvent, key);

    public void setPushNotification(string token) => Run(s_setPushNotification, token);
}
