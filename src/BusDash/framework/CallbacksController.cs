using BusDash.Platform;
using BusDash.State;
using static BusDash.Framework.AdManager;

namespace BusDash.Framework;

/// <summary>Grants reward coins and decides whether the coins-added pop-up thanks the player.</summary>
public sealed class CallbacksController : Component
{
    [ThreadStatic]
    public static CallbacksController? instance;

    protected override void Awake() => instance = this;

    public void AddCoins(int coins, int rewardDescType, int rewardType)
    {
        StoreManager.ADDCOINS(coins);
        if (rewardType is (int)RewardType.WelcomeGift or (int)RewardType.WatchVideoAgain)
            return;
        Engine.Log.Info($"----- coins added: {coins} ({(RewardDescType)rewardDescType})");
    }
}
