using Engine;
using Engine.Ads;
using Engine.Tweening;

/// <summary>
/// The boot scene's ad-mediation wrapper: starts the SDK with the application's app key, then keeps one
/// rewarded and one interstitial ad loaded, reloading after a show and retrying failed loads after a
/// back-off. The launcher's facade reaches it through the static operations. Everything runs on the main
/// thread, the SDK's events included.
/// </summary>
public sealed class IronSourceSDK : Component
{
    static IronSourceSDK() => ProcessState.Register(ResetForTests);

    private const string LogPrefix = "[IronSourceSDK] ";
    private const int NoFillErrorCode = 509;

    private static IronSourceSDK? s_instance;
    private static bool s_sdkInitialized;
    private static IMediationRewardedAd? s_rewardedVideoAd;
    private static IMediationAd? s_interstitialAd;
    private static Action<string>? s_adRewardCallback;
    private static Action<string>? s_adReadyCallback;
    private static Action<string>? s_adPaidCallback;

#pragma warning disable CA1051 // Scene data of the boot scene.
    /// <summary>Validates the integration, marks the session as a test suite and opens the test suite after start-up.</summary>
    public bool isTest;
#pragma warning restore CA1051

    // Rewarded load failures since the last successful load.
    private int _retryAttempt;

    // Interstitial load failures since the last successful load, at most 5.
    private int _interstitialRetryAttempt;

    // Guards EnableAds against re-entry from the handlers it subscribes.
#pragma warning disable IDE1006 // A name the system gives.
    private bool mIsLoadingAds;
#pragma warning restore IDE1006

    // The SDK whose start-up events this component is subscribed to.
    private IAdMediationSdk? _subscribed;

    /// <summary>True once the SDK reported a successful start-up; stays for the process.</summary>
    internal static bool IsSdkInitialized => s_sdkInitialized;

    /// <summary>The live wrapper, or null.</summary>
    internal static IronSourceSDK? Instance => s_instance;

    /// <summary>Stores the three callbacks (any may be null), replacing the earlier ones.</summary>
    public static void setRewardedAdCallback(Action<string>? rewardedCallback, Action<string>? readyCallback, Action<string>? paidCallback)
    {
        s_adRewardCallback = rewardedCallback;
        s_adReadyCallback = readyCallback;
        s_adPaidCallback = paidCallback;
    }

    /// <summary>Shows the current rewarded ad; nothing when there is none.</summary>
    public static void showRewardedAd() => s_rewardedVideoAd?.Show();

    public static bool isRewardedAdReady() => s_rewardedVideoAd is not null && s_rewardedVideoAd.IsAdReady();

    /// <summary>Shows the current interstitial ad; nothing when there is none.</summary>
    public static void showInterstitialAd() => s_interstitialAd?.Show();

    public static bool isInterstitialAdReady() => s_interstitialAd is not null && s_interstitialAd.IsAdReady();

    /// <summary>Calls <see cref="EnableAds"/> on the live wrapper after <paramref name="delaySeconds"/> of scaled time, replacing a pending call.</summary>
    public static void ScheduleEnableAds(float delaySeconds)
    {
        if (s_instance is null)
        {
            return;
        }

        s_instance.CancelInvoke(nameof(EnableAds));
        s_instance.Invoke(nameof(EnableAds), delaySeconds);
    }

    /// <summary>Makes both ads anew and loads them; nothing before the start-up succeeded or while already at it.</summary>
    public void EnableAds()
    {
        if (!s_sdkInitialized || mIsLoadingAds)
        {
            return;
        }

        mIsLoadingAds = true;
        try
        {
            DestroyAds();
            var sdk = AdMediationSdk.InUse;

            var rewarded = sdk.CreateRewardedAd(IronSourceAdConfig.RewardedVideoAdUnitId);
            rewarded.Loaded += RewardedVideoOnAdLoadedEvent;
            rewarded.LoadFailed += RewardedVideoOnAdLoadFailedEvent;
            rewarded.DisplayFailed += RewardedVideoOnAdDisplayFailedEvent;
            rewarded.Rewarded += RewardedVideoOnAdRewardedEvent;
            rewarded.Clicked += RewardedVideoOnAdClickedEvent;
            rewarded.Closed += RewardedVideoOnAdClosedEvent;
            s_rewardedVideoAd = rewarded;
            rewarded.Load();

            var interstitial = sdk.CreateInterstitialAd(IronSourceAdConfig.InterstitalAdUnitId);
            interstitial.Loaded += InterstitialOnAdLoadedEvent;
            interstitial.LoadFailed += InterstitialOnAdLoadFailedEvent;
            interstitial.DisplayFailed += InterstitialOnAdDisplayFailedEvent;
            interstitial.Clicked += InterstitialOnAdClickedEvent;
            interstitial.Closed += InterstitialOnAdClosedEvent;
            s_interstitialAd = interstitial;
            interstitial.Load();
        }
        finally
        {
            mIsLoadingAds = false;
        }
    }

    /// <summary>Destroys both ads through the SDK; afterwards there are none.</summary>
    public static void DestroyAds()
    {
        var sdk = AdMediationSdk.InUse;
        if (s_rewardedVideoAd is not null)
        {
            sdk.DestroyAd(s_rewardedVideoAd);
        }

        if (s_interstitialAd is not null)
        {
            sdk.DestroyAd(s_interstitialAd);
        }

        s_rewardedVideoAd = null;
        s_interstitialAd = null;
    }

    /// <summary>Back to the start state of the process (a new run of the client).</summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        s_sdkInitialized = false;
        s_rewardedVideoAd = null;
        s_interstitialAd = null;
        s_adRewardCallback = null;
        s_adReadyCallback = null;
        s_adPaidCallback = null;
    }

    protected override void OnCreated() => s_instance = this;

    protected override void OnFirstFrame()
    {
        var sdk = AdMediationSdk.InUse;
        if (isTest)
        {
            Info("Test mode: validating the integration");
            sdk.ValidateIntegration();
        }

        Info("Engine version " + (typeof(Component).Assembly.GetName().Version?.ToString() ?? "unknown") + "; registering the initialisation callbacks");
        Subscribe(sdk);
        if (isTest)
        {
            sdk.SetMetaData("is_test_suite", "enable");
        }

        if (s_sdkInitialized)
        {
            Info("SDK already initialised: reloading the ads");
            ScheduleEnableAds(1f);
            return;
        }

        // A missing or malformed settings file was reported when it was read.
        if (!IronSourceAdConfig.IsUsable)
        {
            return;
        }

        Info("Initialising the SDK");
        sdk.Init(IronSourceAdConfig.AppKey, null);
    }

    protected override void OnEnabled()
    {
        if (s_sdkInitialized && s_rewardedVideoAd is null && s_interstitialAd is null)
        {
            ScheduleEnableAds(0.5f);
        }
    }

    protected override void OnDestroyed()
    {
        CancelInvoke(nameof(EnableAds));
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }

        Unsubscribe();
        DestroyAds();
    }

    private void Subscribe(IAdMediationSdk sdk)
    {
        Unsubscribe();
        sdk.InitializationCompleted += SdkInitializationCompletedEvent;
        sdk.InitializationFailed += SdkInitializationFailedEvent;
        sdk.ImpressionDataReady += ImpressionDataReadyEvent;
        _subscribed = sdk;
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } sdk)
        {
            sdk.InitializationCompleted -= SdkInitializationCompletedEvent;
            sdk.InitializationFailed -= SdkInitializationFailedEvent;
            sdk.ImpressionDataReady -= ImpressionDataReadyEvent;
            _subscribed = null;
        }
    }

    private void SdkInitializationCompletedEvent(MediationConfig config)
    {
        Info("Received SdkInitializationCompletedEvent with Config: " + config);
        s_sdkInitialized = true;
        EnableAds();
        if (isTest)
        {
            AdMediationSdk.InUse.LaunchTestSuite();
        }
    }

    // No retry: a failed start-up leaves the process without ads.
    private void SdkInitializationFailedEvent(MediationError error) => Info("Received SdkInitializationFailedEvent with Error: " + error);

    private void ImpressionDataReadyEvent(MediationImpressionData? data)
    {
        if (data is null || s_adPaidCallback is not { } paid)
        {
            return;
        }

        var info = AdRevenueInfo.From(data);
        Info("Received ImpressionDataReadyEvent With jsonData: " + info.ToLogJson());
        paid(info.ToJson());
    }

    private void RewardedVideoOnAdLoadedEvent(MediationAdInfo info)
    {
        Info("Received RewardedVideoOnLoadedEvent With AdInfo: " + info);
        _retryAttempt = 0;
        s_adReadyCallback?.Invoke(string.Empty);
    }

    private void RewardedVideoOnAdLoadFailedEvent(MediationError error)
    {
        EngineLog.Warning(LogPrefix + "Received RewardedVideoOnAdLoadFailedEvent With Error: " + error);
        if (error.Code == NoFillErrorCode)
        {
            EngineLog.Warning(LogPrefix + "Mediation no fill (509). Retrying with exponential backoff.");
        }

        if (_retryAttempt < int.MaxValue)
        {
            _retryAttempt++;
        }

        // 2, 4, 8, 16, 32, 32, ... seconds; the power is taken in floating point so it cannot wrap.
        float delay = (float)Math.Min(Math.Pow(2, _retryAttempt), 32);
        After(delay, static () => s_rewardedVideoAd?.Load());
    }

    private void RewardedVideoOnAdDisplayFailedEvent(MediationAdInfo info, MediationError error)
    {
        Info("Received RewardedVideoOnAdDisplayedFailedEvent With AdInfo: " + info + " and Error: " + error);
        s_rewardedVideoAd?.Load();
    }

    private void RewardedVideoOnAdRewardedEvent(MediationAdInfo info, MediationReward reward)
    {
        Info("Received RewardedVideoOnAdRewardedEvent With AdInfo: " + info + " and Reward: " + reward);
        if (s_adRewardCallback is not { } rewarded)
        {
            return;
        }

        var revenue = AdRevenueInfo.From(info);
        Info("Received RewardedVideoOnAdRewardedEvent With jsonData: " + revenue.ToLogJson());
        rewarded(revenue.ToJson());
    }

    private void RewardedVideoOnAdClickedEvent(MediationAdInfo info) => Info("Received RewardedVideoOnAdClickedEvent With AdInfo: " + info);

    private void RewardedVideoOnAdClosedEvent(MediationAdInfo info)
    {
        Info("Received RewardedVideoOnAdClosedEvent With AdInfo: " + info);
        s_rewardedVideoAd?.Load();
    }

    private void InterstitialOnAdLoadedEvent(MediationAdInfo info)
    {
        Info("Received InterstitialOnAdLoadedEvent With AdInfo: " + info);
        _interstitialRetryAttempt = 0;
    }

    private void InterstitialOnAdLoadFailedEvent(MediationError error)
    {
        Info("Received InterstitialOnAdLoadFailedEvent With Error: " + error);
        _interstitialRetryAttempt = Math.Min(_interstitialRetryAttempt + 1, 5);
        After(_interstitialRetryAttempt, static () => s_interstitialAd?.Load());
    }

    private void InterstitialOnAdDisplayFailedEvent(MediationAdInfo info, MediationError error)
    {
        Info("Received InterstitialOnAdDisplayFailedEvent With AdInfo: " + info + " and Error: " + error);
        s_interstitialAd?.Load();
    }

    private void InterstitialOnAdClickedEvent(MediationAdInfo info) => Info("Received InterstitialOnAdClickedEvent With AdInfo: " + info);

    private void InterstitialOnAdClosedEvent(MediationAdInfo info)
    {
        Info("Received InterstitialOnAdClosedEvent With AdInfo: " + info);
        s_interstitialAd?.Load();
    }

    // A one-shot sequence in scaled game time: the interval, then the callback.
    private static void After(float seconds, Action callback) => Tween.Sequence().AppendInterval(seconds).AppendCallback(callback);

    private static void Info(string message) => EngineLog.Log(LogPrefix + message);
}
