using Engine.Sdks;

namespace DeviceSim;

/// <summary>Stand-in for the attribution SDK: traces the user id and every event, sends nothing. Main thread.</summary>
public sealed class AttributionSdkStandIn : IAttributionSdk
{
    private readonly SdkTrace _trace = new();

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _trace.Calls;

    public string? CustomUserId { get; private set; }

    public void SetCustomUserId(string userId)
    {
        CustomUserId = userId;
        _trace.Add("SetCustomUserId", userId);
    }

    public void Event(string name, IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _trace.Add("Event", [name, .. values]);
    }
}
