using Engine;
using Engine.Ads;
using Engine.Hosting;
using Engine.Tweening;

namespace DeviceSim;

/// <summary>
/// Stand-in for the ad-mediation SDK: serves simulated ads, sends nothing. Events are raised in the frame
/// loop (the main thread's pump of the next frame), every call is traced, and tests script the start-up,
/// each load's outcome and every ad event. In the "sim" set-up (<see cref="Sim"/>) the start-up and every
/// load succeed and a show rewards and closes one second later. Main thread.
/// </summary>
public sealed class AdMediationSdkStandIn : IAdMediationSdk
{
    private readonly List<AdMediationCall> _trace = [];
    private readonly Dictionary<MediationAdKind, Queue<int>> _loadOutcomes = new()
    {
        [MediationAdKind.Rewarded] = new Queue<int>(),
        [MediationAdKind.Interstitial] = new Queue<int>(),
    };

    private readonly List<Ad> _live = [];
    private bool _testSuite;

    /// <summary>Whether <see cref="Init"/> succeeds by itself; when false a test calls <see cref="CompleteInit"/> or <see cref="FailInit"/>.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>Whether a show rewards (rewarded ads) and closes the ad <see cref="ShowSeconds"/> later by itself.</summary>
    public bool ShowCompletes { get; set; }

    /// <summary>Scaled seconds from a show to its reward and close.</summary>
    public float ShowSeconds { get; set; } = 1f;

    /// <summary>The revenue the served ads report; null for none.</summary>
    public double? Revenue { get; set; } = 0.0123;

    public string AdNetwork { get; set; } = "sim";

    public string Country { get; set; } = "US";

    /// <summary>The trace, oldest first.</summary>
    public IReadOnlyList<AdMediationCall> Calls => _trace.ToArray();

    public event Action<MediationConfig>? InitializationCompleted;

    public event Action<MediationError>? InitializationFailed;

    public event Action<MediationImpressionData?>? ImpressionDataReady;

    /// <summary>The "sim" set-up of the application: start-up and loads succeed, a show rewards and closes after 1 s.</summary>
    public static AdMediationSdkStandIn Sim() => new() { ShowCompletes = true };

    /// <summary>The traced calls of <paramref name="method"/>, optionally of one kind of ad.</summary>
    public IReadOnlyList<AdMediationCall> CallsTo(string method, MediationAdKind? kind = null) =>
        _trace.Where(c => c.Method == method && (kind is null || c.Kind == kind)).ToArray();

    /// <summary>
    /// Queues the outcomes of the next loads of <paramref name="kind"/>: 0 is a success, any other value a
    /// failure with that error code. Loads beyond the queue succeed.
    /// </summary>
    public void ScriptLoads(MediationAdKind kind, params int[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        foreach (int outcome in outcomes)
        {
            _loadOutcomes[kind].Enqueue(outcome);
        }
    }

    /// <summary>Raises the start-up success at the next frame (with <see cref="InitSucceeds"/> off).</summary>
    public void CompleteInit(string appKey = "") => Post(() => InitializationCompleted?.Invoke(new MediationConfig(appKey, null, _testSuite)));

    /// <summary>Raises the start-up failure at the next frame.</summary>
    public void FailInit(int code, string description = "simulated start-up failure") => Post(() => InitializationFailed?.Invoke(new MediationError(code, description)));

    /// <summary>Raises a paid impression at the next frame (null data too).</summary>
    public void RaiseImpression(MediationImpressionData? data) => Post(() => ImpressionDataReady?.Invoke(data));

    /// <summary>Raises the reward of the current rewarded ad at the next frame.</summary>
    public void RaiseRewarded(string rewardName = "coins", int amount = 1) => Current(MediationAdKind.Rewarded).Raise(ad => ad.RaiseRewarded(new MediationReward(rewardName, amount)));

    public void RaiseClosed(MediationAdKind kind) => Current(kind).Raise(ad => ad.RaiseClosed());

    public void RaiseClicked(MediationAdKind kind) => Current(kind).Raise(ad => ad.RaiseClicked());

    public void RaiseDisplayFailed(MediationAdKind kind, int code) => Current(kind).Raise(ad => ad.RaiseDisplayFailed(new MediationError(code, "simulated display failure")));

    /// <summary>Raises a load result of the current ad of <paramref name="kind"/> at the next frame: 0 loaded, else failed with that code.</summary>
    public void RaiseLoadResult(MediationAdKind kind, int outcome) => Current(kind).Raise(ad => ad.Finish(outcome));

    public void ValidateIntegration() => Trace("ValidateIntegration");

    public void Init(string appKey, string? userId)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        Trace("Init");
        EngineLog.Log("[AdMediationSdkStandIn] init");
        if (InitSucceeds)
        {
            Post(() => InitializationCompleted?.Invoke(new MediationConfig(appKey, userId, _testSuite)));
        }
    }

    public void SetMetaData(string key, string value)
    {
        Trace("SetMetaData");
        if (key == "is_test_suite")
        {
            _testSuite = value == "enable";
        }
    }

    public void LaunchTestSuite() => Trace("LaunchTestSuite");

    public IMediationRewardedAd CreateRewardedAd(string adUnitId) => Create(MediationAdKind.Rewarded, adUnitId);

    public IMediationAd CreateInterstitialAd(string adUnitId) => Create(MediationAdKind.Interstitial, adUnitId);

    public void DestroyAd(IMediationAd ad)
    {
        if (ad is Ad own && _live.Remove(own))
        {
            Trace("Destroy", own);
            own.Destroyed = true;
        }
    }

    private Ad Create(MediationAdKind kind, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var ad = new Ad(this, kind, adUnitId);
        _live.Add(ad);
        Trace("Create", ad);
        return ad;
    }

    private Ad Current(MediationAdKind kind) =>
        _live.LastOrDefault(a => a.Kind == kind) ?? throw new InvalidOperationException("no live " + kind + " ad");

    private void Trace(string method, Ad? ad = null) => _trace.Add(new AdMediationCall(method, ad?.Kind, ad?.AdUnitId, Time.ScaledTime));

    // The SDK's events arrive in the frame loop, never inside the call that provoked them.
    private static void Post(Action raise)
    {
        if (EngineLoop.Current?.Context is { } context)
        {
            context.Post(static state => ((Action)state!)(), raise);
        }
        else
        {
            raise();
        }
    }

    private sealed class Ad(AdMediationSdkStandIn sdk, MediationAdKind kind, string adUnitId) : IMediationRewardedAd
    {
        private bool _loaded;

        public MediationAdKind Kind { get; } = kind;

        public string AdUnitId { get; } = adUnitId;

        public bool Destroyed { get; set; }

        public event Action<MediationAdInfo>? Loaded;

        public event Action<MediationError>? LoadFailed;

        public event Action<MediationAdInfo, MediationError>? DisplayFailed;

        public event Action<MediationAdInfo>? Clicked;

        public event Action<MediationAdInfo>? Closed;

        public event Action<MediationAdInfo, MediationReward>? Rewarded;

        private MediationAdInfo Info => new(sdk.Revenue, sdk.AdNetwork, AdUnitId, Kind == MediationAdKind.Rewarded ? "Rewarded Video" : "Interstitial", sdk.Country);

        public void Load()
        {
            sdk.Trace("Load", this);
            var queue = sdk._loadOutcomes[Kind];
            int outcome = queue.Count > 0 ? queue.Dequeue() : 0;
            Raise(ad => ad.Finish(outcome));
        }

        public void Show()
        {
            sdk.Trace("Show", this);
            if (!_loaded)
            {
                Raise(ad => ad.RaiseDisplayFailed(new MediationError(1022, "no ad loaded")));
                return;
            }

            _loaded = false;
            if (sdk.ShowCompletes)
            {
                Tween.Sequence().AppendInterval(sdk.ShowSeconds).AppendCallback(() =>
                {
                    if (!Destroyed)
                    {
                        if (Kind == MediationAdKind.Rewarded)
                        {
                            RaiseRewarded(new MediationReward("coins", 1));
                        }

                        RaiseClosed();
                    }
                });
            }
        }

        public bool IsAdReady()
        {
            sdk.Trace("IsAdReady", this);
            return _loaded && !Destroyed;
        }

        public void Finish(int outcome)
        {
            _loaded = outcome == 0;
            if (_loaded)
            {
                Loaded?.Invoke(Info);
            }
            else
            {
                LoadFailed?.Invoke(new MediationError(outcome, outcome == 509 ? "no fill" : "simulated load failure"));
            }
        }

        public void RaiseRewarded(MediationReward reward) => Rewarded?.Invoke(Info, reward);

        public void RaiseClosed() => Closed?.Invoke(Info);

        public void RaiseClicked() => Clicked?.Invoke(Info);

        public void RaiseDisplayFailed(MediationError error) => DisplayFailed?.Invoke(Info, error);

        // A destroyed ad raises nothing, also for events queued before it was destroyed.
        public void Raise(Action<Ad> raise) => Post(() =>
        {
            if (!Destroyed)
            {
                raise(this);
            }
        });
    }
}
