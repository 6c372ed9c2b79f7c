using DeviceSim;
using Engine;
using Engine.Ads;
using Engine.Hosting;

namespace Client.Tests.SDKAPI.IronSource;

/// <summary>The ad-mediation wrapper on the headless engine (fake clock, a frame = 0.25 s) over the SDK stand-in.</summary>
public sealed class IronSourceSDKTests : IDisposable
{
    /// <summary>
    /// Four frames make one second, so RunFrames(4 * 30) below covers 30 seconds of fake time.
    /// </summary>
    private const double Step = 0.25;
    private const string AppKey = "0a1b2c3d4";
    private const string RewardedId = "rewardedunit0001";
    private const string InterstitialId = "interstitial0002";

    private readonly HeadlessHost _host;
    private readonly AdMediationSdkStandIn _sdk = new();
    /// <summary>
    /// These three lists are filled only in tests that call Register; elsewhere the wrapper runs
    /// without callbacks.
    /// </summary>
    private readonly List<string> _rewards = [];
    private readonly List<string> _ready = [];
    private readonly List<string> _paid = [];

    public IronSourceSDKTests()
    {
        _host = new HeadlessHost(Step);
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
        IronSourceSDK.ResetForTests();
        IronSourceAdConfig.SetForTests(AppKey, RewardedId, InterstitialId);
        AdMediationSdk.Current = _sdk;
    }

    public void Dispose()
    {
        IronSourceSDK.ResetForTests();
        IronSourceAdConfig.Reset();
        AdMediationSdk.Current = null;
        _host.Dispose();
        EngineLog.WriteToStandardOutput = true;
    }

    private static string[] Lines(string contains) =>
        EngineLog.Captured().Select(e => e.Message).Where(m => m.Contains(contains, StringComparison.Ordinal)).ToArray();

    private static IronSourceSDK AddWrapper() => new SceneObject("IronSourceSDK").AddComponent<IronSourceSDK>();

    private void Register() => IronSourceSDK.setRewardedAdCallback(_rewards.Add, _ready.Add, _paid.Add);

    // Seconds between consecutive loads of one kind.
    private double[] LoadGaps(MediationAdKind kind)
    {
        // Pairs each load time with the one after it: loads at 1, 3 and 7 seconds give the gaps 2
        // and 4. Fewer than two loads give an empty array. Rounding removes floating-point noise
        // so that the gaps compare equal to whole numbers.
        var times = _sdk.CallsTo("Load", kind).Select(c => c.Time).ToArray();
        return times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 2)).ToArray();
    }

    [Fact]
    public void FirstFrame_InitSucceeds_BothAdsLoadedWithConfiguredIdsAndNoSecretLogged()
    {
        Register();
        AddWrapper();
        _host.RunFrames(3);

        Assert.Single(_sdk.CallsTo("Init"));
        Assert.Equal([RewardedId, InterstitialId], _sdk.CallsTo("Create").Select(c => c.AdUnitId));
        var initLine = Assert.Single(Lines("Received SdkInitializationCompletedEvent with Config: "));
        Assert.StartsWith("[IronSourceSDK] ", initLine, StringComparison.Ordinal);
        Assert.Single(Lines("Received RewardedVideoOnLoadedEvent With AdInfo: "));
        Assert.Single(Lines("Received InterstitialOnAdLoadedEvent With AdInfo: "));
        Assert.True(IronSourceSDK.isRewardedAdReady());
        Assert.True(IronSourceSDK.isInterstitialAdReady());
        // The ready callback has come exactly once, with an empty string, although two ads were
        // loaded.
        Assert.Equal([string.Empty], _ready);
        Assert.Empty(Lines(AppKey).Concat(Lines(RewardedId)).Concat(Lines(InterstitialId)));
    }

    [Fact]
    public void RewardedLoadFailures_BackOffDoublesUpTo32_SuccessResets()
    {
        // One code is used up per load, and 0 means success. The first seven loads are six
        // failures and a success; the remaining 509 and 0 serve the reload after the close below.
        _sdk.ScriptLoads(MediationAdKind.Rewarded, 509, 509, 509, 7, 7, 7, 0, 509, 0);
        AddWrapper();
        // The six waits add up to 94 seconds (2 + 4 + 8 + 16 + 32 + 32), so 100 seconds reach the
        // successful seventh load.
        _host.RunFrames(4 * 100);
        Assert.Equal([2, 4, 8, 16, 32, 32], LoadGaps(MediationAdKind.Rewarded));

        // After the success the count starts again: a close reloads, that load fails, and the retry comes 2 s later.
        _sdk.RaiseClosed(MediationAdKind.Rewarded);
        _host.RunFrames(4 * 4);
        Assert.Equal(2, LoadGaps(MediationAdKind.Rewarded)[^1]);
        // Three of these lines come from the first run of failures and one from the load after the
        // close. The three failures with code 7 back off in the same way but do not write this
        // line.
        Assert.Equal(4, Lines("Mediation no fill (509). Retrying with exponential backoff.").Length);
        Assert.All(
            EngineLog.Captured().Where(e => e.Message.Contains("RewardedVideoOnAdLoadFailedEvent", StringComparison.Ordinal) || e.Message.Contains("no fill", StringComparison.Ordinal)),
            e => Assert.Equal(LogType.Warning, e.Type));
        Assert.True(IronSourceSDK.isRewardedAdReady());
    }

    /// <summary>
    /// The waits grow by addition here, unlike the doubling for rewarded ads: 1 + 2 + 3 + 4 + 5 + 5
    /// makes 20 seconds, well inside the 30 that are run. These failures are also logged as plain
    /// messages, where the rewarded ones are warnings.
    /// </summary>
    [Fact]
    public void InterstitialLoadFailures_WaitOneMoreSecondEachUpToFive()
    {
        _sdk.ScriptLoads(MediationAdKind.Interstitial, 1, 1, 1, 1, 1, 1, 0);
        AddWrapper();
        _host.RunFrames(4 * 30);

        Assert.Equal([1, 2, 3, 4, 5, 5], LoadGaps(MediationAdKind.Interstitial));
        Assert.All(
            EngineLog.Captured().Where(e => e.Message.Contains("Received InterstitialOnAdLoadFailedEvent With Error: ", StringComparison.Ordinal)),
            e => Assert.Equal(LogType.Log, e.Type));
        Assert.Empty(Lines("Mediation no fill"));
    }

    /// <summary>
    /// An unknown revenue must reach the callback as a JSON null and not as 0, so that the receiver
    /// can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(0.0123, "{\"amount\":0.0123,\"adNetwork\":\"sim\",\"adUnitId\":\"rewardedunit0001\",\"adUnitName\":\"Rewarded Video\",\"country\":\"US\"}")]
    [InlineData(null, "{\"amount\":null,\"adNetwork\":\"sim\",\"adUnitId\":\"rewardedunit0001\",\"adUnitName\":\"Rewarded Video\",\"country\":\"US\"}")]
    public void Rewarded_WithCallback_GetsRevenueJson(double? revenue, string expected)
    {
        _sdk.Revenue = revenue;
        Register();
        AddWrapper();
        _host.RunFrames(3);

        _sdk.RaiseRewarded();
        _host.Step();

        Assert.Equal([expected], _rewards);
        var jsonLine = Assert.Single(Lines("Received RewardedVideoOnAdRewardedEvent With jsonData: "));
        // The callback's JSON holds the ad unit id, as the expected text shows, while the logged
        // copy of it must not.
        Assert.DoesNotContain(RewardedId, jsonLine, StringComparison.Ordinal);
    }

    /// <summary>
    /// Register is left out on purpose: the reward then takes the path that logs the ad info, and
    /// no JSON line appears for either event.
    /// </summary>
    [Fact]
    public void RewardAndImpression_WithoutCallbacks_OnlyLoggedOrIgnored()
    {
        AddWrapper();
        _host.RunFrames(3);

        _sdk.RaiseRewarded();
        _sdk.RaiseImpression(new MediationImpressionData(0.5, "sim", InterstitialId, "Interstitial", "DE"));
        _host.Step();

        Assert.Single(Lines("Received RewardedVideoOnAdRewardedEvent With AdInfo: "));
        Assert.Empty(Lines("With jsonData"));
    }

    [Fact]
    public void Impression_WithPaidCallback_GetsMediationUnitJson_NullDataIgnored()
    {
        Register();
        AddWrapper();
        _host.RunFrames(3);

        // The null impression must add nothing: the single expected entry in _paid belongs to the
        // second call.
        _sdk.RaiseImpression(null);
        _sdk.RaiseImpression(new MediationImpressionData(null, "sim", InterstitialId, "Interstitial", "DE"));
        _host.Step();

        Assert.Equal(["{\"amount\":null,\"adNetwork\":\"sim\",\"adUnitId\":\"interstitial0002\",\"adUnitName\":\"Interstitial\",\"country\":\"DE\"}"], _paid);
        Assert.Single(Lines("Received ImpressionDataReadyEvent With jsonData: "));
    }

    /// <summary>
    /// Initialization is kept from succeeding, so both shows fall in the time before any ad exists.
    /// The failure is then raised by hand, and 40 frames (10 seconds) pass without a second Init or
    /// any Create.
    /// </summary>
    [Fact]
    public void BeforeInit_NotReadyAndShowDoesNothing_FailedInitNeverRetried()
    {
        _sdk.InitSucceeds = false;
        AddWrapper();
        _host.RunFrames(3);

        Assert.False(IronSourceSDK.isRewardedAdReady());
        Assert.False(IronSourceSDK.isInterstitialAdReady());
        IronSourceSDK.showRewardedAd();
        IronSourceSDK.showInterstitialAd();
        _sdk.FailInit(508);
        _host.RunFrames(40);

        Assert.Empty(_sdk.CallsTo("Show"));
        Assert.Empty(_sdk.CallsTo("Create"));
        Assert.Single(_sdk.CallsTo("Init"));
        Assert.Single(Lines("Received SdkInitializationFailedEvent with Error: code: 508"));
    }

    [Fact]
    public void NoSdkWired_InitFailsAndNoAds()
    {
        AdMediationSdk.Current = null;
        AddWrapper();
        _host.RunFrames(3);

        Assert.Single(Lines("Received SdkInitializationFailedEvent with Error: "));
        Assert.False(IronSourceSDK.isRewardedAdReady());
    }

    /// <summary>
    /// The static state remembers that initialization is done, so the new wrapper skips Init and
    /// replaces the ads: two Create calls from the first wrapper, two Destroy calls, then two more
    /// Create calls.
    /// </summary>
    [Fact]
    public void SecondWrapper_AfterInit_ReloadsAfterOneSecondWithoutSecondInit()
    {
        AddWrapper();
        _host.RunFrames(3);
        float start = Time.ScaledTime;

        AddWrapper();
        _host.RunFrames(12);

        Assert.Single(_sdk.CallsTo("Init"));
        var creates = _sdk.CallsTo("Create");
        Assert.Equal(4, creates.Count);
        // Index 2 is the first ad created for the second wrapper. The two extra frames allow for
        // the delay being noticed only on a frame boundary, so the range is 1.0 to 1.5 seconds.
        Assert.InRange(creates[2].Time - start, 1.0, 1.0 + (2 * Step));
        Assert.Equal(2, _sdk.CallsTo("Destroy").Count);
        Assert.Single(Lines("reloading the ads"));
    }

    [Fact]
    public void Reenabled_AfterInit_RecreatesAdsHalfASecondLaterOnlyWhenNoneExist()
    {
        var wrapper = AddWrapper();
        _host.RunFrames(3);

        // Switching off and on while the ads exist must not create more; the eight frames last 2
        // seconds, well past the half-second delay, so a late creation would show.
        wrapper.Enabled = false;
        wrapper.Enabled = true;
        _host.RunFrames(8);
        Assert.Equal(2, _sdk.CallsTo("Create").Count);

        // With the ads gone, the same switch has to build both again, which brings the total from
        // 2 to 4.
        IronSourceSDK.DestroyAds();
        wrapper.Enabled = false;
        wrapper.Enabled = true;
        float start = Time.ScaledTime;
        _host.RunFrames(8);

        var creates = _sdk.CallsTo("Create");
        Assert.Equal(4, creates.Count);
        Assert.InRange(creates[2].Time - start, 0.5, 0.5 + (2 * Step));
    }

    [Fact]
    public void Show_SimSetUp_RewardsClosesAndReloadsAfterOneSecond()
    {
        _sdk.ShowCompletes = true;
        Register();
        AddWrapper();
        _host.RunFrames(3);

        IronSourceSDK.showRewardedAd();
        // Checked before any frame runs: showing uses up the loaded ad immediately, so a second
        // show cannot count on it.
        Assert.False(IronSourceSDK.isRewardedAdReady());
        _host.RunFrames(3);
        Assert.Empty(_rewards);
        _host.RunFrames(4);

        Assert.Single(_rewards);
        Assert.Single(Lines("Received RewardedVideoOnAdClosedEvent With AdInfo: "));
        Assert.Equal(2, _sdk.CallsTo("Load", MediationAdKind.Rewarded).Count);
        Assert.True(IronSourceSDK.isRewardedAdReady());
    }

    /// <summary>
    /// The first load comes from start-up, so a count of 2 means exactly one reload within a single
    /// frame, with no back-off wait. The click raised in the same frame is logged and must not
    /// cause a third load.
    /// </summary>
    [Theory]
    [InlineData(MediationAdKind.Rewarded, false)]
    [InlineData(MediationAdKind.Interstitial, false)]
    [InlineData(MediationAdKind.Rewarded, true)]
    [InlineData(MediationAdKind.Interstitial, true)]
    public void ClosedOrDisplayFailed_ReloadsAtOnce(MediationAdKind kind, bool displayFailed)
    {
        AddWrapper();
        _host.RunFrames(3);

        if (displayFailed)
        {
            _sdk.RaiseDisplayFailed(kind, 1022);
        }
        else
        {
            _sdk.RaiseClosed(kind);
        }

        _sdk.RaiseClicked(kind);
        _host.Step();

        Assert.Equal(2, _sdk.CallsTo("Load", kind).Count);
        Assert.Single(Lines(kind == MediationAdKind.Rewarded ? "RewardedVideoOnAdClickedEvent" : "InterstitialOnAdClickedEvent"));
    }

    [Fact]
    public void TestMode_ValidatesMarksAndOpensTestSuite()
    {
        var wrapper = new SceneObject("IronSourceSDK", typeof(IronSourceSDK)).GetComponent<IronSourceSDK>()!;
        // Has to be set before the first frame runs, because initialization happens there and
        // reads the flag.
        wrapper.isTest = true;
        _host.RunFrames(3);

        // Create and Load are filtered out, which leaves the order of the test-mode calls around
        // Init to be compared exactly.
        Assert.Equal(["ValidateIntegration", "SetMetaData", "Init", "LaunchTestSuite"], _sdk.Calls.Select(c => c.Method).Where(m => m is not ("Create" or "Load")));
        Assert.Contains("testSuite: true", Assert.Single(Lines("Received SdkInitializationCompletedEvent")), StringComparison.Ordinal);
    }

    /// <summary>
    /// An enable is pending one second ahead when the object is destroyed. Eight frames (2 seconds)
    /// would let it fire, so a Create count still at 2 shows that it was cancelled with the
    /// wrapper.
    /// </summary>
    [Fact]
    public void Destroyed_DestroysAdsAndPendingEnable_CallbacksStay()
    {
        Register();
        var wrapper = AddWrapper();
        _host.RunFrames(3);
        IronSourceSDK.ScheduleEnableAds(1f);

        EngineObject.DestroyImmediate(wrapper.SceneObject);
        _host.RunFrames(8);

        Assert.Equal(2, _sdk.CallsTo("Destroy").Count);
        Assert.Equal(2, _sdk.CallsTo("Create").Count);
        Assert.False(IronSourceSDK.isRewardedAdReady());
        Assert.Null(IronSourceSDK.Instance);
        Assert.Equal([string.Empty], _ready);
    }

    [Fact]
    public void UnusableSettings_NoInit_ShowsDoNothing()
    {
        // Replaces the usable settings from the constructor with a load from a path that does not
        // exist, which leaves empty values and one error line.
        IronSourceAdConfig.LoadForTests(Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid().ToString("N"), "ironSourceSettings.json"));
        AddWrapper();
        _host.RunFrames(3);

        Assert.Empty(_sdk.CallsTo("Init"));
        Assert.False(IronSourceSDK.isRewardedAdReady());
        Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("ironSourceSettings.json", StringComparison.Ordinal));
    }
}
