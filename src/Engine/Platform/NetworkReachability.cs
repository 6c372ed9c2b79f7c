namespace Engine;

/// <summary>How the device can reach the internet, as far as the platform knows.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
