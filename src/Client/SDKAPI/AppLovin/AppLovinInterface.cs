/// <summary>The AppLovin rewarded and interstitial ad SDK's operations, in slot order. Main thread.</summary>
public interface AppLovinInterface
{
    bool isReady();

    void loadAd();

    void showAd(string? sceneId);

    void rewardAction();

    void adReadyCallback();

    bool isInterstitialReady();

    void showInterstitialAd(string? sceneId);
}
