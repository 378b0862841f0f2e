/*
 * Checks the coin balance, the unlock keys and the price list of StoreManager against the values
 * it keeps in GameRun.Prefs. xUnit builds a new instance of the class for each test, so the run
 * field opens a game run before the test body and Dispose ends it. The tests call StoreManager's
 * static methods directly, with no engine or frames.
 */
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class StoreManagerTests : IDisposable
{
    private readonly BareGameRun run = new();

    [Fact]
    public void A_fresh_install_reads_zero_coins_and_creates_the_three_numeric_keys()
    {
        Assert.Equal(0, StoreManager.GET_COINS());
        // The fallback of -1 would come back if the key were missing, so a 0 here proves that the
        // key was written.
        Assert.Equal(0, GameRun.Prefs.GetInt("STORECOINS", -1));
        Assert.Equal(1, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        Assert.Equal(1, GameRun.Prefs.GetInt("LEVELS_UNLOCK_MULTIPLAYER"));
    }

    [Fact]
    public void Init_leaves_existing_values_alone()
    {
        GameRun.Prefs.SetInt("LEVELSUNLOCK", 7);
        StoreManager.SET_COINS(30);
        StoreManager.init();
        Assert.Equal(7, GameRun.Prefs.GetInt("LEVELSUNLOCK"));
        Assert.Equal(30, StoreManager.GET_COINS());
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 501, false, 500)]
    [InlineData(0, 0, true, 0)]
    [InlineData(10, -5, true, 15)]
    public void Deduction_succeeds_only_when_the_balance_covers_it(int balance, int cost, bool paid, int left)
    {
        // A cost equal to the balance is paid: 500 - 500 leaves 0. One coin more is refused and
        // the 500 stay. A negative cost passes and adds: 10 - (-5) = 15.
        StoreManager.SET_COINS(balance);
        Assert.Equal(paid, StoreManager.CHECK_AND_DEDUCTCOINS(cost));
        Assert.Equal(left, StoreManager.GET_COINS());
    }

    [Fact]
    public void Bus_zero_is_free_and_the_price_list_matches_the_garage()
    {
        Assert.True(StoreManager.CHECK_AND_DEDUCTCOINS(StoreManager.BikeCost[0]));
        Assert.Equal([0, 5000, 10000, 15000, 35000, 65000, 85000, 100000, 125000, 150000, 200000, 250000], StoreManager.BikeCost);
        Assert.Equal("Bike1", StoreManager.BikeUnlock[0]);
        Assert.Equal("Bike12", StoreManager.BikeUnlock[11]);
    }

    [Fact]
    public void Adding_coins_past_the_largest_balance_stops_there_instead_of_turning_negative()
    {
        // Ten below the limit, adding 1000 would wrap a 32-bit sum to a negative number.
        StoreManager.SET_COINS(int.MaxValue - 10);
        StoreManager.ADDCOINS(1000);
        Assert.Equal(int.MaxValue, StoreManager.GET_COINS());
    }

    public void Dispose() => run.Dispose();
}
