using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>The race-mode page: pay a bronze, silver or gold stake for a multiplayer race.</summary>
public sealed class SelectMultiLevel : GamePage
{
    public const int VideoRewardCoins = 1000;

    public int BronzeAmount = 500;
    public int SilverAmount = 1000;
    public int GoldAmount = 2500;

    public override void Open()
    {
        base.Open();
        SceneHandover.isSinglePlayer = false;
    }

    public void BronzeMode() => PayStake(BronzeAmount);

    public void SilverMode() => PayStake(SilverAmount);

    public void GoldMode() => PayStake(GoldAmount);

    public void Back() => MenuManager.Obj?.ShowMenu();

    /// <summary>Asks for a video; 1000 coins on the first answer if it was watched, nothing on any later answer.</summary>
    public void WatchVideo()
    {
        bool answered = false;
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            if (answered)
                return;
            answered = true;
            if (rewarded)
                StoreManager.ADDCOINS(VideoRewardCoins);
        });
    }

    private void PayStake(int fee)
    {
        if (!StoreManager.CHECK_AND_DEDUCTCOINS(fee))
            return;
        Close();
        MenuManager.Obj?.ShowUpgrade();
        SceneHandover.BetAmount = fee;
        SceneHandover.StakePaid = true;
    }
}
