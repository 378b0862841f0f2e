using BusDash.Framework;
using BusDash.State;

namespace BusDash.Frontend;

/// <summary>The race-mode page: pay a bronze, silver or gold stake for a multiplayer race.</summary>
public sealed class SelectMultiLevel : MenuPage
{
    public const int VideoRewardCoins = 1000;

    /// <summary>The stake of the next multiplayer race. Lives for the whole run.</summary>
    [ThreadStatic]
    public static int BetAmount;

    public int BronzeAmount = 500;
    public int SilverAmount = 1000;
    public int GoldAmount = 2500;

    public static void ResetForLaunch() => BetAmount = 500;

    public override void Open()
    {
        base.Open();
        Menu.isSinglePlayer = false;
    }

    public void BronzeMode() => PayStake(BronzeAmount);

    public void SilverMode() => PayStake(SilverAmount);

    public void GoldMode() => PayStake(GoldAmount);

    public void Back() => MenuManager.Obj?.ShowMenu();

    public void WatchVideo() => AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
    {
        if (rewarded)
            StoreManager.ADDCOINS(VideoRewardCoins);
    });

    private void PayStake(int fee)
    {
        if (!StoreManager.CHECK_AND_DEDUCTCOINS(fee))
            return;
        Close();
        MenuManager.Obj?.ShowUpgrade();
        BetAmount = fee;
    }
}
