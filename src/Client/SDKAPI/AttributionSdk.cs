using Engine.Sdks;

namespace ZORuvav;

/// <summary>
/// The Singular attribution SDK reached directly (not through the native bridge). The host wires
/// <see cref="Current"/>; without one, calls do nothing. Main thread.
/// </summary>
public static class AttributionSdk
{
    public static IAttributionSdk? Current { get; set; }
}
