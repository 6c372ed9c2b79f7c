using Engine;

namespace ZORuvav;

/// <summary>
/// The boot scene's splash: shows the company logo for at least <see cref="Duration_ShownCompanyLogo"/>
/// seconds of real time and three frames, then asks the system manager to show the first stage and keeps
/// the application logo until the script layer asks it to close (<see cref="RequestDispose"/>), at least
/// <see cref="Duration_ShownAppLogo"/> seconds later. The logo's animation plays "Logo", then loops "Logo_Loop"
/// in the application-logo phase. Reports the application's first launch once. Main thread.
/// </summary>
public class SplashBehaviour : Component
{
    static SplashBehaviour() => ProcessState.Register(ResetForTests);

    /// <summary>Persisted integer: 1 once the application has been launched before.</summary>
    public const string ENTER_SPLASH_KEY = "ENTER_SPLASH_KEY";

    /// <summary>Tag of the object that <see cref="Dispose"/> removes.</summary>
    public const string SplashTag = "SplashTag";

    private static bool s_requestDispose;
    private static Action? s_disposeCallback;

#pragma warning disable CA1051 // Scene data of the boot scene.
    /// <summary>The logo's scene object, set in the boot scene.</summary>
    public SceneObject? CompanyLogo;

    /// <summary>Seconds of real time the company logo shows at least.</summary>
    public float Duration_ShownCompanyLogo = 1.0f;

    /// <summary>Seconds of real time the application logo shows at least before a close request is served.</summary>
    public float Duration_ShownAppLogo = 1.0f;

    /// <summary>Attribution event token of the first launch, defined by the attribution account.</summary>
    public string FirstLaunchEventToken = "qm2rvx";
#pragma warning restore CA1051

    public bool isShownCompanyLogo { get; private set; }

    public bool isShownAppLogo { get; private set; }

    /// <summary>Engine real time (seconds) when the current phase began.</summary>
    public float startShowTime { get; private set; }

    /// <summary>True while a close request waits to be served.</summary>
    public static bool requestDispose => s_requestDispose;

    /// <summary>Asks the splash to close; <paramref name="disposeCB"/> (may be null) runs when it has closed.</summary>
    public static void RequestDispose(Action? disposeCB)
    {
        s_disposeCallback = disposeCB;
        s_requestDispose = true;
    }

    /// <summary>Closes the splash: the object tagged "SplashTag" is deactivated and destroyed, then the close callback runs.</summary>
    public static void Dispose()
    {
        Diagnostic.Log("Splash Dispose");
        if (SceneObject.FindWithTag(SplashTag) is { } tagged)
        {
            tagged.SetActive(false);
            Destroy(tagged);
        }

        if (s_disposeCallback is { } callback)
        {
            s_disposeCallback = null;
            callback();
        }
    }

    /// <summary>Back to the process start state (tests).</summary>
    internal static void ResetForTests()
    {
        s_requestDispose = false;
        s_disposeCallback = null;
    }

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        if (Prefs.GetInt(ENTER_SPLASH_KEY, 0) == 0)
        {
            Prefs.SetInt(ENTER_SPLASH_KEY, 1);
            ProxySDK.getInstance.AddEvent("ADJUST_TRACK_EVENT", null, FirstLaunchEventToken, string.Empty);
        }
    }

    protected override void OnFirstFrame()
    {
        CompanyLogo?.SetActive(true);
        isShownCompanyLogo = true;
        startShowTime = Now;
        Diagnostic.Log("Splash isShownCompanyLogo");
        CompanyLogo?.GetComponent<Animation>()?.Play("Logo");
    }

    protected override void OnFrame()
    {
        float now = Now;
        if (isShownCompanyLogo && Time.FrameCount >= 3 && now - startShowTime > Duration_ShownCompanyLogo)
        {
            Diagnostic.Log("Splash isShownAppLogo");
            isShownCompanyLogo = false;
            isShownAppLogo = true;
            startShowTime = now;
            SystemManager.getInstance()?.EnterGame();
            if (CompanyLogo?.GetComponent<Animation>() is { } animation)
            {
                animation.WrapMode = WrapMode.Loop;
                animation.Play("Logo_Loop");
            }

            return;
        }

        if (isShownAppLogo && s_requestDispose && now - startShowTime > Duration_ShownAppLogo)
        {
            s_requestDispose = false;
            isShownAppLogo = false;
            startShowTime = now;
            Dispose();
        }
    }

    private static float Now => (float)Time.RealtimeSinceStartup;
}
