using Engine.Java;

/// <summary>The Firebase listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class FirebaseAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.firebase.FirebaseListener";

    public void registerCallback(string result) => ProxySDK.getInstance.DispatchEvent("FIREBASE_REGISTER", result);

    public void remoteConfigCallback(string result) => ProxySDK.getInstance.DispatchEvent("FIREBASE_LOAD_REMOTE_CONFIG", result);

    public void googleLoginCallback(string result) => ProxySDK.getInstance.DispatchEvent("FIRBASE_GOOGLE_LOGIN", result);
}
