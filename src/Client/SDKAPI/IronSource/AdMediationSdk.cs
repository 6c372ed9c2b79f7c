using Engine;
using Engine.Ads;

/// <summary>
/// The ad-mediation SDK the wrapper starts. The host wires <see cref="Current"/> (on this machine the
/// simulated device's stand-in); without one the start-up fails and no ads are served. Main thread.
/// </summary>
public static class AdMediationSdk
{
    /// <summary>The SDK in use; null when none is present.</summary>
    public static IAdMediationSdk? Current { get; set; }

    /// <summary><see cref="Current"/>, or an SDK whose start-up always fails.</summary>
    internal static IAdMediationSdk InUse => Current ?? Missing.Instance;

    /// <summary>No SDK: start-up fails at once, nothing else happens.</summary>
    private sealed class Missing : IAdMediationSdk
    {
        public static readonly Missing Instance = new();

        // Wrappers of an earlier run in this process were never destroyed; they let go at the next run.
        static Missing() => ProcessState.Register(static () => Instance.InitializationFailed = null);

        public event Action<MediationConfig>? InitializationCompleted
        {
            add { }
            remove { }
        }

        public event Action<MediationError>? InitializationFailed;

        public event Action<MediationImpressionData?>? ImpressionDataReady
        {
            add { }
            remove { }
        }

        public void ValidateIntegration()
        {
        }

        public void Init(string appKey, string? userId) => InitializationFailed?.Invoke(new MediationError(0, "no ad-mediation SDK present"));

        public void SetMetaData(string key, string value)
        {
        }

        public void LaunchTestSuite()
        {
        }

        public IMediationRewardedAd CreateRewardedAd(string adUnitId) => throw new InvalidOperationException("no ad-mediation SDK present");

        public IMediationAd CreateInterstitialAd(string adUnitId) => throw new InvalidOperationException("no ad-mediation SDK present");

        public void DestroyAd(IMediationAd ad)
        {
        }
    }
}
