namespace Engine.Ads;

/// <summary>
/// An ad-mediation SDK as the client reaches it: start-up with an app key, rewarded and interstitial ad
/// objects, impression data and the test tools. Every member is called on the main thread and every event is
/// raised on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>The start-up succeeded.</summary>
    event Action<MediationConfig>? InitializationCompleted;

    /// <summary>The start-up failed; the SDK then serves no ads.</summary>
    event Action<MediationError>? InitializationFailed;

    /// <summary>A paid impression; null data is possible.</summary>
    event Action<MediationImpressionData?>? ImpressionDataReady;

    /// <summary>Checks the integration and reports the result on the console.</summary>
    void ValidateIntegration();

    /// <summary>Starts the SDK; one of the two start-up events follows.</summary>
    void Init(string appKey, string? userId);

    void SetMetaData(string key, string value);

    void LaunchTestSuite();

    IMediationRewardedAd CreateRewardedAd(string adUnitId);

    IMediationAd CreateInterstitialAd(string adUnitId);

    /// <summary>Destroys an ad made by this SDK; it raises nothing afterwards.</summary>
    void DestroyAd(IMediationAd ad);
}
