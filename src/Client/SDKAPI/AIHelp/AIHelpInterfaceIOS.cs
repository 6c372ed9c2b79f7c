/// <summary>AIHelp on iOS: stubs.</summary>
public sealed class AIHelpInterfaceIOS : AIHelpInterface
{
    /// <summary>
    /// Calls on iPhone end here quietly: AIHelpTool holds a real object, so its null check passes.
    /// </summary>
    public void updateLanguage(string language)
    {
    }

    public void updateUserInfo(string paramsStr)
    {
    }

    public void showConversation(string json)
    {
    }

    /// <summary>
    /// Raises no AIHELP_MSG_COUNT event.
    /// </summary>
    public void msgCount()
    {
    }
}
