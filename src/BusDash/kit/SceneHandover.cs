namespace BusDash.Kit;

/// <summary>
/// The player's choices that travel from the menu into a race and back. They live for the whole
/// run and start from their launch values at every launch.
/// </summary>
public static class SceneHandover
{
    /// <summary>The play mode: true for single player and time trial, false for multiplayer.</summary>
    [ThreadStatic]
    public static bool isSinglePlayer;

    /// <summary>The level of the next race.</summary>
    [ThreadStatic]
    public static int CurrentLevel;

    /// <summary>The stake of the next multiplayer race.</summary>
    [ThreadStatic]
    public static int BetAmount;

    /// <summary>What a won multiplayer race pays: both stakes, at most the largest balance there is.</summary>
    public static int Prize => PrizeFor(BetAmount);

    public static int PrizeFor(int stake) => (int)Math.Clamp(2L * stake, 0, int.MaxValue);

    /// <summary>The race-mode page took a stake for the next multiplayer race, which that race takes over as it starts.</summary>
    [ThreadStatic]
    public static bool StakePaid;

    /// <summary>The garage index of the bus the player drives.</summary>
    [ThreadStatic]
    public static int CurrentBusNo;

    /// <summary>Set when a race was left through "next", so the menu opens the level or race-mode page.</summary>
    [ThreadStatic]
    public static bool IsFromLevelCom;

    /// <summary>The made-up name the lobby drew for the rival of the next multiplayer race; null while no lobby has drawn one.</summary>
    [ThreadStatic]
    public static string? RivalName;

    public static void ResetForLaunch() =>
        (isSinglePlayer, CurrentLevel, BetAmount, CurrentBusNo, IsFromLevelCom, RivalName) = (true, 2, 500, 0, false, null);
}
