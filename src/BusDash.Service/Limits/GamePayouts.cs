using BusDash.Service.Store;

namespace BusDash.Service.Limits;

/// <summary>
/// What the shipped game can pay, from which the default score limits follow. The game posts its
/// running total ("TotalScore"), to which each single-player win adds its score (400 to 999) and its
/// race reward (500 to 749): at most 1,748 a race; a multiplayer race adds nothing. The shortest drive
/// from the start to a finish (level 3, 902 m) at the fastest bus's top speed with a boost held all
/// the way (140 km/h × 1.25, 48.6 m/s) takes 18.6 s; counting the pages between races as no time,
/// and a little for the shield's push, 18 s a win: at most 200 wins an hour.
/// </summary>
public static class GamePayouts
{
    public const int MostPerRace = 999 + 749;

    public const int MostRacesPerHour = 200;

    /// <summary>
    /// The races one post may hold: a game posts after every win, but a post that failed (the service
    /// out of reach, the player not signed in yet) is not sent again, so the next one brings both.
    /// </summary>
    public const int RacesPerPost = 10;

    /// <summary>The limits of the shipped game: 17,480 at a first post and in one post, 349,600 in an hour.</summary>
    public static ScoreLimits Limits { get; } = new(
        MaxFirstScore: RacesPerPost * MostPerRace,
        MaxRisePerPost: RacesPerPost * MostPerRace,
        MaxRisePerHour: MostRacesPerHour * MostPerRace);
}
