using System.Globalization;

namespace Engine.Ads;

/// <summary>
/// What the SDK tells about a served ad. The text form leaves the ad unit id out (a setting of the
/// application that is not shown in logs).
/// </summary>
/// <param name="Revenue">The revenue, null when the SDK does not know it.</param>
public sealed record MediationAdInfo(double? Revenue, string AdNetwork, string AdUnitId, string AdUnitName, string Country)
{
    public override string ToString() =>
        "adUnitName: " + AdUnitName + ", adNetwork: " + AdNetwork + ", country: " + Country + ", revenue: " + Format(Revenue);

    internal static string Format(double? revenue) => revenue?.ToString("R", CultureInfo.InvariantCulture) ?? "null";
}

/// <summary>A failure with the SDK's error code (509: no fill).</summary>
public sealed record MediationError(int Code, string Description)
{
    public override string ToString() => "code: " + Code.ToString(CultureInfo.InvariantCulture) + ", description: " + Description;
}

/// <summary>The reward of a rewarded ad.</summary>
public sealed record MediationReward(string Name, int Amount)
{
    public override string ToString() => "name: " + Name + ", amount: " + Amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The SDK's configuration after start-up. The text form leaves the app key out.</summary>
public sealed record MediationConfig(string AppKey, string? UserId, bool IsTestSuite)
{
    public override string ToString() => "userId: " + (UserId ?? string.Empty) + ", testSuite: " + (IsTestSuite ? "true" : "false");
}

/// <summary>A paid impression. The text form leaves the mediation ad unit id out.</summary>
public sealed record MediationImpressionData(double? Revenue, string AdNetwork, string MediationAdUnitId, string MediationAdUnitName, string Country)
{
    public override string ToString() =>
        "mediationAdUnitName: " + MediationAdUnitName + ", adNetwork: " + AdNetwork + ", country: " + Country + ", revenue: " + MediationAdInfo.Format(Revenue);
}
