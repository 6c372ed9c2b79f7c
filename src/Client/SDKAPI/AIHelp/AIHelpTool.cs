using Engine;

/// <summary>AIHelp customer service for the bridge facade: language, user information, conversation, unread count. Main thread.</summary>
public sealed class AIHelpTool
{
    static AIHelpTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<AIHelpTool> s_instance = new(() => new AIHelpTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AIHelpInterface? _aihelpInterface;

    private AIHelpTool()
    {
    }

    public static AIHelpTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    /// <exception cref="Engine.Java.JavaException">Making the Android implementation failed; the next call tries again.</exception>
    public AIHelpInterface? getAIHelpInterface() =>
        PlatformChoice.Choose<AIHelpInterface>(ref _aihelpInterface, static () => new AIHelpInterfaceAndroid(), static () => new AIHelpInterfaceIOS());

    public void updateLanguage(string language) => getAIHelpInterface()?.updateLanguage(language);

    public void updateUserInfo(string paramsStr) => getAIHelpInterface()?.updateUserInfo(paramsStr);

    public void showConversation(string json) => getAIHelpInterface()?.showConversation(json);

    public void msgCount() => getAIHelpInterface()?.msgCount();

    internal void ResetForTests() => _aihelpInterface = null;
}
