namespace BusDash.Framework;

/// <summary>The leaderboard and the achievements on the game's service, as the ad manager hands the player's requests and results on to them.</summary>
public interface IPlayServices
{
    /// <summary>The sign-in of the first menu visit of a run.</summary>
    void CheckAutoSignIn();

    void SubmitScoreToLB(int score);

    /// <summary>Unlocks the achievement tied to completing level <paramref name="LvlNo"/>, if one is.</summary>
    void Check_UnlockAchievement(int LvlNo);

    void ShowLeaderBoards();

    void ShowAchievements();
}
