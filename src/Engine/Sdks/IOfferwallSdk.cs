namespace Engine.Sdks;

/// <summary>An offerwall SDK as the client reaches it. Members and the event run on the main thread.</summary>
public interface IOfferwallSdk
{
    /// <summary>A reward the user earned on the offerwall.</summary>
    event Action<OfferwallReward>? RewardReceived;

    /// <summary>Shows the offerwall.</summary>
    void Show();

    /// <summary>The Google advertising id of the user service.</summary>
    void SetGaid(string gaid);

    /// <summary>The Apple advertising id of the user service.</summary>
    void SetIdfa(string idfa);
}

/// <summary>A reward: the amount of virtual currency earned.</summary>
public sealed record OfferwallReward(double VirtualCurrencyAmount);
