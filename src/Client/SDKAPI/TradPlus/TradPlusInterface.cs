/// <summary>The TradPlus rewarded-ad SDK's operations, in slot order. Main thread.</summary>
public interface TradPlusInterface
{
    bool isReady();

    void showAd(string sceneId);

    void confirmUWSAd(string sceneId);

    void createAndLoadRewardedAd(string json);
}
