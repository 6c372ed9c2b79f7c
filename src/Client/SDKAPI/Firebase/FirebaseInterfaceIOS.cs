/// <summary>Firebase on iOS: stubs.</summary>
public sealed class FirebaseInterfaceIOS : FirebaseInterface
{
    /// <summary>
    /// Empty but not null, so FirebaseTool returns it as it is and does not fall back to "1.0.0".
    /// </summary>
    public string getPushData() => string.Empty;

    public void register()
    {
    }

    public void loadRemoteConfig()
    {
    }

    public void logEvent(string? evtName, string? param)
    {
    }

    public void googleLogin()
    {
    }
}
