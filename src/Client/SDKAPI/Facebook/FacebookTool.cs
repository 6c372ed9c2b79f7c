/*
 * Passes Facebook calls on to the platform's implementation, which is made at the first call that
 * needs it and then kept. Results do not come back through these methods: on Android they arrive
 * later as events from the listener. Where the platform has no implementation, each call does
 * nothing and raises no event.
 */
using Engine;

/// <summary>Facebook sign-in, sharing, request ids and app events for the bridge facade. Main thread.</summary>
public sealed class FacebookTool
{
    /// <summary>
    /// A reset clears the tool only if it was already made; reading Value without that test would
    /// create it.
    /// </summary>
    static FacebookTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<FacebookTool> s_instance = new(() => new FacebookTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private FacebookInterface? _facebookInterface;

    private FacebookTool()
    {
    }

    public static FacebookTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public FacebookInterface? getFacebookInterface() =>
        PlatformChoice.Choose<FacebookInterface>(ref _facebookInterface, static () => new FacebookInterfaceAndroid(), static () => new FacebookInterfaceIos());

    public void login() => getFacebookInterface()?.login();

    public void share(string json) => getFacebookInterface()?.share(json);

    public void logout() => getFacebookInterface()?.logout();

    public void getRequestId() => getFacebookInterface()?.getRequestId();

    /// <summary>
    /// The spelling changes on the way: messagerShare here, msessagerShare on the interface,
    /// shareByMessenger on the Android bridge.
    /// </summary>
    public void messagerShare(string json) => getFacebookInterface()?.msessagerShare(json);

    public void systemShare(string json) => getFacebookInterface()?.systemShare(json);

    public void track(string key, string json) => getFacebookInterface()?.track(key, json);

    public void phoneShare(string json) => getFacebookInterface()?.phoneShare(json);

    internal void ResetForTests() => _facebookInterface = null;
}
