namespace BusDash.State;

/// <summary>The coin balance, the unlock keys and the bus price list.</summary>
public static class StoreManager
{
    public const string KEY_COINS = SavedKeys.Coins;
    public const string LEVELS_UNLOCK = SavedKeys.LevelsUnlock;
    public const string LEVELS_UNLOCK_MULTIPLAYER = SavedKeys.LevelsUnlockMultiplayer;
    public const string ISPLAYING_SOUND = SavedKeys.IsPlayingSound;

    /// <summary>Price in coins of each bus, by garage index.</summary>
    public static readonly int[] BikeCost = [0, 5000, 10000, 15000, 35000, 65000, 85000, 100000, 125000, 150000, 200000, 250000];

    /// <summary>Key of each bus's "Unlock"/"Lock" state, by garage index.</summary>
    public static readonly string[] BikeUnlock = [.. Enumerable.Range(1, 12).Select(i => $"Bike{i}")];

    /// <summary>Creates the coin balance and both level keys when they are absent.</summary>
    public static void init()
    {
        var prefs = GameRun.Prefs;
        if (!prefs.HasKey(KEY_COINS))
            prefs.SetInt(KEY_COINS, 0);
        if (!prefs.HasKey(LEVELS_UNLOCK))
            prefs.SetInt(LEVELS_UNLOCK, 1);
        if (!prefs.HasKey(LEVELS_UNLOCK_MULTIPLAYER))
            prefs.SetInt(LEVELS_UNLOCK_MULTIPLAYER, 1);
    }

    public static int GET_COINS()
    {
        init();
        return GameRun.Prefs.GetInt(KEY_COINS, 1);
    }

    /// <summary>Writes the balance; a negative one is written as 0.</summary>
    public static void SET_COINS(int coins) => GameRun.Prefs.SetInt(KEY_COINS, SavedRanges.Clamp(KEY_COINS, coins));

    /// <summary>Adds to the balance; a sum beyond the int range stops at its edge instead of wrapping.</summary>
    public static void ADDCOINS(int coins)
    {
        init();
        SavedRanges.Add(KEY_COINS, coins);
    }

    /// <summary>Takes <paramref name="coins"/> from the balance when it holds that many.</summary>
    public static bool CHECK_AND_DEDUCTCOINS(int coins)
    {
        int balance = GET_COINS();
        if (balance < coins)
            return false;
        SavedRanges.Add(KEY_COINS, -(long)coins);
        return true;
    }
}
