/// <summary>
/// AppLovin over the proxy library's AppLovin bridge. The show calls take no scene id; load, reward and
/// ready only make sure the listener is registered.
/// </summary>
public sealed class AppLovinInterfaceAndroid() : VendorInterfaceAndroid(ANDROID_APPLOVIN_CLASS, "isSetApplovinListener", "setApplovinListener", static () => new ApplovinAndroidListener()), AppLovinInterface
{
    public const string ANDROID_APPLOVIN_CLASS = "com.plenta.proxysdkandroidlibrary.applovin.ApplovinBridge";

    /// <summary>
    /// Unlike the other rows that register the listener, this one does so only after the checks.
    /// </summary>
    private static readonly VendorCall s_isReady = new("isReady", ListenerStep.AfterChecks, NeedsActivity: true, ActivityArgument.First);
    /// <summary>
    /// The null name means there is no bridge method to call: the row is run for its listener step
    /// alone, and three operations share it.
    /// </summary>
    private static readonly VendorCall s_registerOnly = new(null, ListenerStep.First, NeedsActivity: false, ActivityArgument.None);
    private static readonly VendorCall s_showAd = new("showAd", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    /// <summary>
    /// The interstitial rows skip the listener step; ApplovinAndroidListener has callbacks for
    /// loading and reward only.
    /// </summary>
    private static readonly VendorCall s_isInterstitialReady = new("isInterstitialReady", ListenerStep.None, NeedsActivity: true, ActivityArgument.First);
    private static readonly VendorCall s_showInterstitialAd = new("showInterstitialAd", ListenerStep.None, NeedsActivity: true, ActivityArgument.First);

    /// <summary>
    /// The false is the answer to fall back on when the bridge gives none.
    /// </summary>
    public bool isReady() => Ask(s_isReady, false);

    /// <summary>
    /// Sends no load request; news of a loaded ad arrives as APPLOVIN_READY_CALLBACK.
    /// </summary>
    public void loadAd() => Run(s_registerOnly);

    public void showAd(string? sceneId) => Run(s_showAd);

    public void rewardAction() => Run(s_registerOnly);

    public void adReadyCallback() => Run(s_registerOnly);

    public bool isInterstitialReady() => Ask(s_isInterstitialReady, false);

    public void showInterstitialAd(string? sceneId) => Run(s_showInterstitialAd);
}
