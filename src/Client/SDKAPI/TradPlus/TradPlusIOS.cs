/// <summary>TradPlus on iOS: stubs.</summary>
public sealed class TradPlusIOS : TradPlusInterface
{
    /// <summary>
    /// Gives the same answer as TradPlusTool does on a platform without an implementation.
    /// </summary>
    public bool isReady() => false;

    public void showAd(string sceneId)
    {
    }

    public void confirmUWSAd(string sceneId)
    {
    }

    public void createAndLoadRewardedAd(string json)
    {
    }
}
