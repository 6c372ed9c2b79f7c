/// <summary>AppLovin on iOS: stubs.</summary>
public sealed class AppLovinInterfaceIOS : AppLovinInterface
{
    /// <summary>
    /// The same answer AppLovinTool gives without an implementation, so callers never see an ad as
    /// ready.
    /// </summary>
    public bool isReady() => false;

    public void loadAd()
    {
    }

    /// <summary>
    /// Shows nothing and raises no APPLOVIN_REWARD event.
    /// </summary>
    public void showAd(string? sceneId)
    {
    }

    public void rewardAction()
    {
    }

    public void adReadyCallback()
    {
    }

    public bool isInterstitialReady() => false;

    public void showInterstitialAd(string? sceneId)
    {
    }
}
