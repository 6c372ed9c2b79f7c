using Engine.Java;

/// <summary>The TradPlus listener handed to the proxy library: it takes every report and passes none on.</summary>
public sealed class TradplusAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.tradplus.TradPlusListener";

    public void loadAdSuccCallback(string adUnitId) => _ = adUnitId;

    public void loadAdFailCallback()
    {
    }

    public void closeAdCallback()
    {
    }

    public void clickAdCallback(string adUnitId) => _ = adUnitId;

    public void adRewardCallback()
    {
    }

    public void adEcpmCallback(string ecpm) => _ = ecpm;
}
