/// <summary>TradPlus over the proxy library's TradPlus bridge.</summary>
public sealed class TradPlusAndroid() : VendorInterfaceAndroid(TRADPLUS_BRIDGE_CLASS, "isSetTradPlusListener", "setTradPlusListener", static () => new TradplusAndroidListener()), TradPlusInterface
{
    public const string TRADPLUS_BRIDGE_CLASS = "com.plenta.proxysdkandroidlibrary.tradplus.TradPlusBridge";

    /// <summary>
    /// Needs no activity, so Java receives only the scene id, and the call goes out even while no
    /// activity exists.
    /// </summary>
    private static readonly VendorCall s_confirmUWSAd = new("confirmUWSAd", ListenerStep.First, NeedsActivity: false, ActivityArgument.None);
    /// <summary>
    /// The activity is put before the json, so Java receives (activity, json). Without an activity
    /// Prepare returns false and the request is dropped, not queued, though the listener check has
    /// already run.
    /// </summary>
    private static readonly VendorCall s_createAndLoadRewardedAd = new("createAndLoadRewardedAd", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    private static readonly VendorCall s_isReady = new("isReady", ListenerStep.First, NeedsActivity: false, ActivityArgument.None);
    private static readonly VendorCall s_showAd = new("showAd", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);

    /// <summary>
    /// False also when getBridge returns null.
    /// </summary>
    public bool isReady() => Ask(s_isReady, false);

    public void showAd(string sceneId) => Run(s_showAd, sceneId);

    public void confirmUWSAd(string sceneId) => Run(s_confirmUWSAd, sceneId);

    public void createAndLoadRewardedAd(string json) => Run(s_createAndLoadRewardedAd, json);
}
