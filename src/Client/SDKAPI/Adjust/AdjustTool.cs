using Engine;

/// <summary>Adjust attribution for the bridge facade: advertising id, events, push token. Main thread.</summary>
public sealed class AdjustTool
{
    static AdjustTool() => ProcessState.Register(static () => { if (s_instance.IsValueCreated) { s_instance.Value.ResetForTests(); } });

    private static readonly Lazy<AdjustTool> s_instance = new(() => new AdjustTool(), LazyThreadSafetyMode.ExecutionAndPublication);

    private AdjustInterface? _adjustInterface;

    private AdjustTool()
    {
    }

    public static AdjustTool getInstance => s_instance.Value;

    /// <summary>The platform implementation, made on first need on Android and iPhone; null elsewhere.</summary>
    public AdjustInterface? getAdjustInterface() =>
        PlatformChoice.Choose<AdjustInterface>(ref _adjustInterface, static () => new AdjustInterfaceAndroid(), static () => new AdjustInterfaceIos());

    public void getAdjustId() => getAdjustInterface()?.getAdvertisingId();

    public void trackEvent(string key) => getAdjustInterface()?.trackEvent(key);

    /// <summary>Tracks a purchase: the whole JSON text is the event's one argument.</summary>
    public void trackPurchaseEvent(string json) => getAdjustInterface()?.trackEvent(json);

    public void setPushNotification(string token) => getAdjustInterface()?.setPushNotification(token);

    internal void ResetForTests() => _adjustInterface = null;
}
