namespace Engine.Sdks;

/// <summary>An analytics SDK as the client reaches it. Main thread; it sends on its own.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK with its defaults.</summary>
    void Start();

    /// <summary>An in-app purchase: ISO currency, amount, item id, item category and the store's name.</summary>
    void TrackInAppPurchase(string currency, float amount, string itemId, string itemCategory, string store);

    /// <summary>An ad's revenue event.</summary>
    void TrackAdEvent(AnalyticsAdKind kind, string adProvider, string adUnitName, double revenue);
}

/// <summary>The kinds of ad an analytics ad event names.</summary>
public enum AnalyticsAdKind
{
    Interstitial,
    Rewarded,
}
