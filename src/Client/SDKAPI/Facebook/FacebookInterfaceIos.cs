/// <summary>Facebook on iOS: stubs.</summary>
public sealed class FacebookInterfaceIos : FacebookInterface
{
    /// <summary>
    /// Raises no FACEBOOK_LOGIN event, so a caller waiting for a sign-in result hears nothing.
    /// </summary>
    public void login()
    {
    }

    public void share(string json)
    {
    }

    public void logout()
    {
    }

    /// <summary>
    /// Raises no FACEBOOK_GET_REQUESTID event, so no id ever arrives from here.
    /// </summary>
    public void getRequestId()
    {
    }

    public void msessagerShare(string json)
    {
    }

    public void systemShare(string json)
    {
    }

    public void track(string key, string json)
    {
    }

    public void phoneShare(string json)
    {
    }
}
