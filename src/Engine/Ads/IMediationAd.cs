namespace Engine.Ads;

/// <summary>One ad object of an ad unit: it loads, tells when it is ready, shows, and reports. Main thread.</summary>
public interface IMediationAd
{
    string AdUnitId { get; }

    event Action<MediationAdInfo>? Loaded;

    event Action<MediationError>? LoadFailed;

    event Action<MediationAdInfo, MediationError>? DisplayFailed;

    event Action<MediationAdInfo>? Clicked;

    event Action<MediationAdInfo>? Closed;

    void Load();

    void Show();

    bool IsAdReady();
}
