/*
 * Forwards ad calls to one implementation per process, picked by platform and kept in a field
 * after its first use. Each call fetches it again through getAppLovinInterface, so no set-up call
 * is needed first. Where the platform has none, actions do nothing and the readiness questions
 * answer false.
 */
using Engine;

/// <summary>AppLovin rewarded and interstitial ads for the bridge facade. Main thread.</summary>
public sealed class AppLovinTool
{
    /// <summary>
    /// Field initializers run before this body, so s_instance is set by then. The IsValueCreated
    /// test keeps a reset from making the tool just to clear it.
    /// </summary>
    static AppLovinTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<AppLovinTool> s_instance = new(() => new AppLovinTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AppLovinInterface? _appLovinInterface;

    private AppLovinTool()
    {
    }

    public static AppLovinTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public AppLovinInterface? getAppLovinInterface() =>
        PlatformChoice.Choose<AppLovinInterface>(ref _appLovinInterface, static () => new AppLovinInterfaceAndroid(), static () => new AppLovinInterfaceIOS());

    public bool isReady() => getAppLovinInterface()?.isReady() ?? false;

    public void loadAd() => getAppLovinInterface()?.loadAd();

    public void showAd(string? sceneId) => getAppLovinInterface()?.showAd(sceneId);

    public void rewardAction() => getAppLovinInterface()?.rewardAction();

    public void adReadyCallback() => getAppLovinInterface()?.adReadyCallback();

    public bool isInterstitialReady() => getAppLovinInterface()?.isInterstitialReady() ?? false;

    public void showInterstitialAd(string? sceneId) => getAppLovinInterface()?.showInterstitialAd(sceneId);

    internal void ResetForTests() => _appLovinInterface = null;
}
