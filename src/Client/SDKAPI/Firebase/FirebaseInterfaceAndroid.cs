using Engine.Java;

/// <summary>Firebase over the proxy library's Firebase bridge.</summary>
public sealed class FirebaseInterfaceAndroid() : VendorInterfaceAndroid(ANDROID_CLASS, "isSetFirebaseListener", "setFirebaseListener", static () => new FirebaseAndroidListener()), FirebaseInterface
{
    public const string ANDROID_CLASS = "com.plenta.proxysdkandroidlibrary.firebase.FirebaseBridge";

    /// <summary>The engine's Android player class, whose "currentActivity" is the activity.</summary>
    public const string SCENE_MAIN_CLASS = AndroidPlayer.ClassName;

    private static readonly VendorCall s_register = new("register", ListenerStep.First, NeedsActivity: false, ActivityArgument.None);
    private static readonly VendorCall s_loadRemoteConfig = new("loadRemoteConfig", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);
    private static readonly VendorCall s_logEvent = new("logEvent", ListenerStep.First, NeedsActivity: true, ActivityArgument.None);
    private static readonly VendorCall s_googleLogin = new("googleLogin", ListenerStep.First, NeedsActivity: true, ActivityArgument.First);

    // The token arrives through "FIREBASE_REGISTER"; there is nothing to ask the bridge.
    public string getPushData() => string.Empty;

    public void register() => Run(s_register);

    public void loadRemoteConfig() => Run(s_loadRemoteConfig);

    public void logEvent(string? evtName, string? param) => Run(s_logEvent, evtName, param);

    public void googleLogin() => Run(s_googleLogin);
}
