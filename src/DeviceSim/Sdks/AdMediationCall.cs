namespace DeviceSim;

/// <summary>One traced call into the ad-mediation stand-in.</summary>
/// <param name="Method">"Init", "ValidateIntegration", "SetMetaData", "LaunchTestSuite", "Create", "Load", "Show", "IsAdReady" or "Destroy".</param>
/// <param name="Kind">The ad's kind, for the calls of an ad.</param>
/// <param name="AdUnitId">The ad's unit id, for the calls of an ad.</param>
/// <param name="Time">Scaled game time of the call, in seconds.</param>
public sealed record AdMediationCall(string Method, MediationAdKind? Kind, string? AdUnitId, double Time);
