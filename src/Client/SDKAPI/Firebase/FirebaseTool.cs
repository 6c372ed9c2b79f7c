using Engine;

/// <summary>Firebase push registration, remote configuration, event logging and Google sign-in for the bridge facade. Main thread.</summary>
public sealed class FirebaseTool
{
    static FirebaseTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<FirebaseTool> s_instance = new(() => new FirebaseTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private FirebaseInterface? _firebaseInterface;

    private FirebaseTool()
    {
    }

    public static FirebaseTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public FirebaseInterface? getFirebaseInterface() =>
        PlatformChoice.Choose<FirebaseInterface>(ref _firebaseInterface, static () => new FirebaseInterfaceAndroid(), static () => new FirebaseInterfaceIOS());

    /// <summary>"" on Android and iOS; "1.0.0" without a platform implementation.</summary>
    public string getPushData() => getFirebaseInterface()?.getPushData() ?? "1.0.0";

    public void register() => getFirebaseInterface()?.register();

    public void loadRemoteConfig() => getFirebaseInterface()?.loadRemoteConfig();

    public void logEvent(string? evtName, string? param) => getFirebaseInterface()?.logEvent(evtName, param);

    public void googleLogin() => getFirebaseInterface()?.googleLogin();

    internal void ResetForTests() => _firebaseInterface = null;
}
