using Engine.Java;

/// <summary>The Facebook listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class FacebookAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.facebook.FacebookListener";

    public void loginCallback(string jsonString) => ProxySDK.getInstance.DispatchEvent("FACEBOOK_LOGIN", jsonString);

    public void shareCallback(string result) => ProxySDK.getInstance.DispatchEvent("FACEBOOK_SHARE", result);

    public void getRequestIdCallback(string result) => ProxySDK.getInstance.DispatchEvent("FACEBOOK_GET_REQUESTID", result);
}
