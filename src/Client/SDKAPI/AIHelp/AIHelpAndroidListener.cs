using Engine.Java;

/// <summary>The AIHelp listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class AIHelpAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.aihelp.AIHelpListener";

    public void msgCount(string value) => ProxySDK.getInstance.DispatchEvent("AIHELP_MSG_COUNT", value);
}
