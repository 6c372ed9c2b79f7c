/// <summary>The Firebase SDK's operations, in slot order. Main thread.</summary>
public interface FirebaseInterface
{
    string getPushData();

    void register();

    void loadRemoteConfig();

    void logEvent(string? evtName, string? param);

    void googleLogin();
}
