namespace DeviceSim;

/// <summary>The two kinds of ad the stand-in serves.</summary>
public enum MediationAdKind
{
    Rewarded,
    Interstitial,
}
