using Engine.Sdks;

namespace ZORuvav;

/// <summary>
/// The analytics SDK as the launcher reaches it. The host wires <see cref="Current"/> to the SDK (on this
/// machine the simulated device's stand-in); without one, a start is logged and events go nowhere. Main thread.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>The SDK in use; null when none is present.</summary>
    public static IAnalyticsSdk? Current { get; set; }

    /// <summary>Starts the SDK with its defaults.</summary>
    public static void Start()
    {
        if (Current is { } sdk)
        {
            sdk.Start();
        }
        else
        {
            Diagnostic.Log("[AnalyticsSdk] no analytics SDK present");
        }
    }
}
