using Engine;
using Engine.Hosting;
using Engine.Sdks;

namespace DeviceSim;

/// <summary>
/// Stand-in for the offerwall: traces show and the advertising ids (their lengths only: they are secrets),
/// sends nothing; tests raise rewards, which arrive in the frame loop. Main thread.
/// </summary>
public sealed class OfferwallSdkStandIn : IOfferwallSdk
{
    private readonly SdkTrace _trace = new();

    public event Action<OfferwallReward>? RewardReceived;

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _trace.Calls;

    public string? Gaid { get; private set; }

    public string? Idfa { get; private set; }

    /// <summary>How many handlers the reward event has.</summary>
    public int RewardListenerCount => RewardReceived?.GetInvocationList().Length ?? 0;

    public void Show() => _trace.Add("Show");

    public void SetGaid(string gaid)
    {
        Gaid = gaid;
        _trace.Add("SetGaid", "length " + (gaid?.Length ?? 0));
    }

    public void SetIdfa(string idfa)
    {
        Idfa = idfa;
        _trace.Add("SetIdfa", "length " + (idfa?.Length ?? 0));
    }

    /// <summary>Raises a reward of <paramref name="amount"/> at the next frame.</summary>
    public void RaiseReward(double amount)
    {
        var reward = new OfferwallReward(amount);
        if (EngineLoop.Current?.Context is { } context)
        {
            context.Post(_ => RewardReceived?.Invoke(reward), null);
        }
        else
        {
            RewardReceived?.Invoke(reward);
        }
    }
}
