/*
 * Runs SplashBehaviour through its phases on a headless engine: company logo, request to enter the
 * game, application logo, then close. Boot builds a new host, a RecordingSystem in place of the
 * real system manager, and the splash object; a test then steps frames and compares the splash's
 * flags, the console and the recorded entry with the clock. SplashBehaviour, SystemManager and
 * RecordingSystem.Entered keep static state, so the constructor clears them. Host may be used only
 * once _host has been filled.
 */
using System.Collections;
using Client.Tests.Base;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Splash;

/// <summary>The splash's phases against the engine's real time and frame count, with a system manager that records the call.</summary>
[Collection("Diagnostic")]
public sealed class SplashBehaviourTests : ConfigFixture, IDisposable
{
    private HeadlessHost? _host;

    public SplashBehaviourTests()
    {
        SplashBehaviour.ResetForTests();
        SystemManager.ResetForTests();
        RecordingSystem.Entered.Clear();
    }

    private HeadlessHost Host => _host!;

    /// <summary>
    /// The three step sizes let different limits decide. At 2.0 s one step already exceeds the
    /// second, so the frame count holds the entry back; at 0.01 s about a hundred frames pass
    /// first; at 0.3 s it takes four steps, 1.2 s, after the logo appeared.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.3)]
    [InlineData(2.0)]
    public void OnFrame_CompanyLogoPhase_EnterGameAfterOneSecondAndThreeFrames(double stepSeconds)
    {
        var (splash, logo) = Boot(stepSeconds);
        Assert.False(logo.ActiveSelf);

        Host.Step();
        Assert.True(logo.ActiveSelf);
        Assert.True(splash.isShownCompanyLogo);
        double shownAt = splash.startShowTime;
        Host.RunUntil(() => RecordingSystem.Entered.Count > 0, 400);
        // Three more frames give a repeated EnterGame the chance to show up, which Assert.Single
        // would then catch.
        Host.RunFrames(3);

        var (frame, time) = Assert.Single(RecordingSystem.Entered);
        Assert.True(frame >= 3, "entered at frame " + frame);
        Assert.True(time - shownAt > 1.0, "entered after " + (time - shownAt) + " s");

        // Not later than needed: one step earlier, one of the two limits still held it back.
        Assert.True(frame == 3 || time - stepSeconds - shownAt <= 1.0 + 1e-6, "entered late: frame " + frame + ", " + (time - shownAt) + " s");
        Assert.Single(Console("Splash isShownCompanyLogo"));
    }

    /// <summary>
    /// The clip starts at scale 0.5 and reaches 1 only after 0.8 s, so an X below 1 after one 0.1 s
    /// step shows that the clip is really applied.
    /// </summary>
    [Fact]
    public void OnFirstFrame_LogoWithAnimation_PlaysLogo()
    {
        var (_, logo) = Boot(0.1, withAnimation: true);
        var animation = logo.GetComponent<Animation>()!;
        Assert.False(animation.IsPlaying);

        Host.Step();

        Assert.True(animation.IsPlayingClip("Logo"));
        Assert.False(animation.IsPlayingClip("Logo_Loop"));
        Assert.True(logo.Transform.LocalScale.X < 1f, "the clip drives the logo");
    }

    /// <summary>
    /// The loop clip lasts 1 s and the closing 25 frames cover 2.5 s, so a clip that played only
    /// once would have stopped by then.
    /// </summary>
    [Fact]
    public void OnFrame_ApplicationLogoPhase_PlaysLogoLoopLooping()
    {
        var (splash, logo) = Boot(0.1, withAnimation: true);
        var animation = logo.GetComponent<Animation>()!;

        Host.RunUntil(() => splash.isShownAppLogo, 100);

        Assert.True(animation.IsPlayingClip("Logo_Loop"));
        Assert.False(animation.IsPlayingClip("Logo"));
        Assert.Equal(WrapMode.Loop, animation.WrapMode);

        // Well past the clip's own end it still plays.
        Host.RunFrames(25);
        Assert.True(animation.IsPlayingClip("Logo_Loop"));
    }

    [Fact]
    public void OnFrame_LogoWithoutAnimation_StillEntersTheApplicationLogoPhase()
    {
        var (splash, logo) = Boot(0.1);

        Host.RunUntil(() => splash.isShownAppLogo, 100);

        Assert.Null(logo.GetComponent<Animation>());
        Assert.False(splash.isShownCompanyLogo);
        Assert.Single(RecordingSystem.Entered);
        Assert.Single(Console("Splash isShownAppLogo"));
    }

    /// <summary>
    /// The request comes before the first frame but must wait for the application logo's own
    /// second. With 0.1 s steps the close has to fall after 1.0 s and within two steps of it, 1.2
    /// s; 1e-6 absorbs rounding in the summed times.
    /// </summary>
    [Fact]
    public void OnFrame_CloseRequestedEarly_ClosesOneSecondAfterTheApplicationLogoPhaseBegan()
    {
        var (splash, _) = Boot(0.1);
        int closed = 0;
        SplashBehaviour.RequestDispose(() => closed++);
        Host.RunUntil(() => splash.isShownAppLogo, 100);
        double phaseStart = splash.startShowTime;

        Host.RunUntil(() => closed > 0, 100);

        Assert.True(Time.RealtimeSinceStartup - phaseStart > 1.0);
        Assert.True(Time.RealtimeSinceStartup - phaseStart < 1.2 + 1e-6);
        Assert.True(splash.SceneObject.IsDestroyed || !splash.SceneObject.ActiveSelf);

        // A request after the close is never served.
        int late = 0;
        SplashBehaviour.RequestDispose(() => late++);
        Host.RunFrames(30);
        Assert.Equal(1, closed);
        Assert.Equal(0, late);
    }

    /// <summary>
    /// The second Boot replaces the host but leaves Prefs alone, so the stored key makes it a later
    /// launch and the event line stays single.
    /// </summary>
    [Fact]
    public void OnCreated_FirstLaunchOnly_StoresKeyAndSendsTheAttributionEventOnce()
    {
        Boot(0.1);
        Host.Step();
        Boot(0.1);
        Host.Step();

        Assert.Equal(1, Prefs.GetInt(SplashBehaviour.ENTER_SPLASH_KEY));
        Assert.Single(Console("ProxySDK:actionName:ADJUST_TRACK_EVENT,str:qm2rvx,json:"));
    }

    /// <summary>
    /// The host is made directly instead of through Boot, so no object carries the splash tag. The
    /// callback must run inside Dispose itself, as no frame is stepped afterwards.
    /// </summary>
    [Fact]
    public void Dispose_NoTaggedObject_StillRunsTheCallback()
    {
        _host = new HeadlessHost(0.1);
        bool ran = false;
        SplashBehaviour.RequestDispose(() => ran = true);

        SplashBehaviour.Dispose();

        Assert.True(ran);
    }

    /// <summary>A fresh engine with a recording system manager and the splash as the boot scene places it.</summary>
    private (SplashBehaviour Splash, SceneObject Logo) Boot(double stepSeconds, bool withAnimation = false)
    {
        _host?.Dispose();
        _host = new HeadlessHost(stepSeconds);
        SystemManager.ResetForTests();
        new SceneObject("System").AddComponent<RecordingSystem>();
        var root = new SceneObject("Splash") { Tag = SplashBehaviour.SplashTag };
        // The root stays inactive until CompanyLogo is assigned, so the component first wakes with
        // its logo in place.
        root.SetActive(false);
        var logo = new SceneObject("CompanyLogo");
        logo.Transform.SetParent(root.Transform, false);
        logo.SetActive(false);
        if (withAnimation)
        {
            var animation = logo.AddComponent<Animation>();
            animation.AddClip(ScaleClip(0.8f, 0.5f, 1f), "Logo");
            animation.AddClip(ScaleClip(1f, 1f, 1.05f), "Logo_Loop");
        }

        var splash = root.AddComponent<SplashBehaviour>();
        splash.CompanyLogo = logo;
        root.SetActive(true);
        return (splash, logo);
    }

    /// <summary>A clip scaling the animated object from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    private static AnimationClip ScaleClip(float length, float from, float to)
    {
        // Two keys drive only the X scale: (0.8, 0.5, 1) goes from 0.5 at time 0 to 1 at 0.8 s.
        var clip = new AnimationClip { Length = length };
        clip.SetBinding(new AnimationClipBinding(string.Empty, "Transform", "m_LocalScale.x", [new(0f, from, 0f, 0f), new(length, to, 0f, 0f)]));
        return clip;
    }

    /// <summary>
    /// Implementing the interface again makes the test runner call this method. The plain Dispose()
    /// at the end binds to the inherited method, not to this explicit one, so it doesn't recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        _host?.Dispose();
        SplashBehaviour.ResetForTests();
        SystemManager.ResetForTests();
        Dispose();
    }

    /// <summary>Records when the splash asks for the first stage; starts nothing.</summary>
    public sealed class RecordingSystem : SystemManager
    {
        /// <summary>
        /// Static, so it outlives the instance that Boot creates and has to be cleared by the test
        /// constructor.
        /// </summary>
        public static List<(int Frame, double Time)> Entered { get; } = [];

        public override void EnterGame() => Entered.Add((Time.FrameCount, Time.RealtimeSinceStartup));

        protected override IEnumerator InitSystem()
        {
            yield break;
        }
    }
}
