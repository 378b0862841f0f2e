using BusDash.Engine.Core;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Framework;

/// <summary>Grants reward coins and decides whether the coins-added pop-up thanks the player.</summary>
public sealed class CallbacksController : Component
{
    [ThreadStatic]
    public static CallbacksController? instance;

    protected override void Awake() => instance = this;

    /// <summary>Pays a rewarded video that no page took a callback for, by the kind of reward it was shown for.</summary>
    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded || AdManager.instance is not AdManager ad)
            return;
        switch (ad.VideoRewardType)
        {
            case RewardType.Coins:
            case RewardType.DoubleCoins:
                AddCoins(ad.VideoRewardCoins, (int)RewardDescType.WatchVideo, (int)RewardType.Coins);
                break;
            case RewardType.Resume:
                if (Engine.Scenes.ActiveScene.Services.TryGet(out IResumeOffer? resume))
                    resume.ResumeNow();
                break;
        }
    }

    public void AddCoins(int coins, int rewardDescType, int rewardType)
    {
        StoreManager.ADDCOINS(coins);
        Engine.Log.Info($"----- coins added: {coins} ({(RewardDescType)rewardDescType})");
        if (rewardType is (int)RewardType.WelcomeGift or (int)RewardType.WatchVideoAgain)
            return;
        CoinsAddedPopUp.instance?.Open(coins, rewardDescType);
    }
}
