namespace ZORuvav;

/// <summary>
/// The analytics SDK as the launcher reaches it. The host wires <see cref="Starter"/> to the SDK (on this
/// machine the simulated device's stand-in); without one, a start is logged and does nothing. Main thread.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>Starts the SDK; null when no SDK is present.</summary>
    public static Action? Starter { get; set; }

    /// <summary>Starts the SDK with its defaults.</summary>
    public static void Start()
    {
        if (Starter is { } start)
        {
            start();
        }
        else
        {
            Diagnostic.Log("[AnalyticsSdk] no analytics SDK present");
        }
    }
}
