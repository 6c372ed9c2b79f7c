using Engine.Sdks;

namespace ZORuvav;

/// <summary>The offerwall package's singleton. The host wires <see cref="Current"/>; without one, calls do nothing. Main thread.</summary>
public static class OfferwallSdk
{
    public static IOfferwallSdk? Current { get; set; }
}
