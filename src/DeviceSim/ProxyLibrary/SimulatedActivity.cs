namespace DeviceSim.ProxyLibrary;

/// <summary>The runtime's handle of the simulated host activity.</summary>
internal sealed class SimulatedActivity
{
    public const string ClassName = "android/app/Activity";

    public override string ToString() => "activity";
}
