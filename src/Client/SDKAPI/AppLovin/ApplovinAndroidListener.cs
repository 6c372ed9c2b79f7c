using Engine.Java;

/// <summary>The AppLovin listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class ApplovinAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.applovin.ApplovinListener";

    public void appLovinLoadedCallback() => ProxySDK.getInstance.DispatchEvent("APPLOVIN_READY_CALLBACK", string.Empty);

    public void applovinRewardCallback(string data) => ProxySDK.getInstance.DispatchEvent("APPLOVIN_REWARD", data);
}
