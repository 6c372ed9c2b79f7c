namespace Engine.Ads;

/// <summary>A rewarded ad: an ad that also reports the reward earned. Main thread.</summary>
public interface IMediationRewardedAd : IMediationAd
{
    event Action<MediationAdInfo, MediationReward>? Rewarded;
}
