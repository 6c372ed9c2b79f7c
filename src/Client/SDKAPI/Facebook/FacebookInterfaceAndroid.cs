/// <summary>Facebook over the proxy library's Facebook bridge.</summary>
public sealed class FacebookInterfaceAndroid() : VendorInterfaceAndroid(FACEBOOK_BRIDGE_CLASS, "isSetFacebookListener", "setFacebookListener", static () => new FacebookAndroidListener()), FacebookInterface
{
    public const string FACEBOOK_BRIDGE_CLASS = "com.plenta.proxysdkandroidlibrary.facebook.FacebookBridge";

    /// <summary>
    /// The listener step comes first because login returns nothing: its result arrives through
    /// FacebookAndroidListener as the FACEBOOK_LOGIN event.
    /// </summary>
    private static readonly VendorCall s_login = new("login", ListenerStep.First, NeedsActivity: false, ActivityArgument.First);
    /// <summary>
    /// The activity is the first argument, ahead of the JSON text. The listener has one share
    /// callback, raising FACEBOOK_SHARE, and no separate ones for messenger, system or phone
    /// sharing.
    /// </summary>
    private static readonly VendorCall s_share = new("share", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    private static readonly VendorCall s_logout = VendorCall.Plain("logout");
    /// <summary>
    /// The id comes back as the FACEBOOK_GET_REQUESTID event, not as a return value.
    /// </summary>
    private static readonly VendorCall s_getRequestId = new("getRequestId", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    /// <summary>
    /// The Java method name differs from the C# one, msessagerShare; the text here must match the
    /// bridge, whatever the C# side is called.
    /// </summary>
    private static readonly VendorCall s_messengerShare = new("shareByMessenger", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    private static readonly VendorCall s_systemShare = new("shareBySystem", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    /// <summary>
    /// A plain row, like logout: the listener has no callback for either.
    /// </summary>
    private static readonly VendorCall s_track = VendorCall.Plain("track");
    private static readonly VendorCall s_phoneShare = new("phoneShare", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);

    public void login() => Run(s_login);

    public void share(string json) => Run(s_share, json);

    public void logout() => Run(s_logout);

    public void getRequestId() => Run(s_getRequestId);

    public void msessagerShare(string json) => Run(s_messengerShare, json);

    public void systemShare(string json) => Run(s_systemShare, json);

    public void track(string key, string json) => Run(s_track, key, json);

    public void phoneShare(string json) => Run(s_phoneShare, json);
}
