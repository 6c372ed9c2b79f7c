/// <summary>The AIHelp customer-service SDK's operations, in slot order. Main thread.</summary>
public interface AIHelpInterface
{
    void updateLanguage(string language);

    void updateUserInfo(string paramsStr);

    void showConversation(string json);

    void msgCount();
}
