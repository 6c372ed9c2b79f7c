/// <summary>The Facebook SDK's operations, in slot order. Main thread.</summary>
public interface FacebookInterface
{
    void login();

    void share(string json);

    void logout();

    void getRequestId();

    void msessagerShare(string json);

    void systemShare(string json);

    void track(string key, string json);

    void phoneShare(string json);
}
