/// <summary>
/// AIHelp over the proxy library's AIHelp bridge. The activity and the bridge are fetched already when it is
/// made, so a failure there reaches the caller and the tool makes a new one at its next call.
/// </summary>
public sealed class AIHelpInterfaceAndroid : VendorInterfaceAndroid, AIHelpInterface
{
    public const string ANDROID_CLASS = "com.plenta.proxysdkandroidlibrary.aihelp.AIHelpBridge";

    private static readonly VendorCall s_updateLanguage = VendorCall.Plain("updateLanguage");
    private static readonly VendorCall s_updateUserInfo = VendorCall.Plain("updateUserInfo");
    private static readonly VendorCall s_showConversation = VendorCall.Plain("showConversation");
    private static readonly VendorCall s_msgCount = new("msgCount", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);

    public AIHelpInterfaceAndroid()
        : base(ANDROID_CLASS, "isSetAIHelpListener", "setAIHelpListener", static () => new AIHelpAndroidListener())
    {
        getContext();
        getBridge();
    }

    public void updateLanguage(string language) => Run(s_updateLanguage, language);

    public void updateUserInfo(string paramsStr) => Run(s_updateUserInfo, paramsStr);

    public void showConversation(string json) => Run(s_showConversation, json);

    public void msgCount() => Run(s_msgCount);
}
