using Engine;
using Engine.Sdks;

namespace DeviceSim;

/// <summary>Stand-in for the analytics SDK: traces every call and sends nothing. Main thread; the trace is locked.</summary>
public sealed class AnalyticsSdkStandIn : IAnalyticsSdk
{
    private readonly SdkTrace _trace = new();

    /// <summary>The calls so far, oldest first: the method name and its arguments in invariant text.</summary>
    public IReadOnlyList<string> Calls => _trace.Calls;

    public int StartCount => _trace.Count("Start");

    public void Start()
    {
        _trace.Add("Start");
        EngineLog.Log("[AnalyticsSdkStandIn] start");
    }

    public void TrackInAppPurchase(string currency, float amount, string itemId, string itemCategory, string store) =>
        _trace.Add("TrackInAppPurchase", currency, amount, itemId, itemCategory, store);

    public void TrackAdEvent(AnalyticsAdKind kind, string adProvider, string adUnitName, double revenue) =>
        _trace.Add("TrackAdEvent", kind, adProvider, adUnitName, revenue);
}
