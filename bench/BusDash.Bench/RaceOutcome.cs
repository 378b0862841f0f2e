using BusDash.Race;
using BusDash.Race.Pages;

namespace BusDash.Bench;

/// <summary>How the race on screen has ended, as its head-up display tells it.</summary>
internal static class RaceOutcome
{
    /// <summary>
    /// The ending, or null while the race goes on. A race is over once a result page opens or the
    /// last-chance page does (the level's time ran out, or the bus was wrecked): from then on nobody
    /// races, unless the player buys more time. In multiplayer the rival reaching the finish
    /// (<see cref="UIManager.isAiReached"/>) ends nothing; the race goes on until the player's bus is in.
    /// </summary>
    public static string? Now() => UIManager.Obj switch
    {
        null => null,
        { IsLevelComplete: true } => "level complete",
        { IsLevelFail: true } => "level failed",
        _ when ResumePage.Obj is not { IsOpen: true } => null,
        _ => LevelFailPage.isTimeUP ? "time up" : "bus wrecked",
    };
}
