/*
 * Builds the score, leaderboard and achievement requests and the readers that turn their JSON
 * answers into records. Each method first takes the credentials from the player client; without
 * them it returns a not-signed-in call and sends nothing. Otherwise the connection gets the
 * method, path, token, optional body and reader. Paths for the player's own resources carry the
 * escaped player id, but the leaderboard path is fixed, so there only the token tells whose own
 * row is wanted.
 */
namespace BusDash.Engine.Online;

/// <summary>The service's one leaderboard and its achievements, for the signed-in player.</summary>
public sealed class LeaderboardClient
{
    private readonly ServiceConnection connection;
    /// <summary>
    /// Asked for its credentials at every call instead of once in the constructor, so a request
    /// uses whatever it holds at that moment.
    /// </summary>
    private readonly PlayerClient players;

    internal LeaderboardClient(ServiceConnection connection, PlayerClient players)
    {
        this.connection = connection;
        this.players = players;
    }

    /// <summary>Submits a score; the player's best counts.</summary>
    public ServiceCall<ScoreResult> SubmitScore(int score) =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Post, CredentialForms.PlayerPath(c, "/scores"), c.Token, new { score }, a =>
                new ScoreResult(a.GetProperty("best").GetInt32(), a.GetProperty("improved").GetBoolean(), a.GetProperty("rank").GetInt64()))
            : PlayerClient.NotSignedIn<ScoreResult>("submit score");

    /// <summary>The top 100 with names, and the player's own rank.</summary>
    public ServiceCall<LeaderboardPage> Top() =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Get, "/v1/leaderboard", c.Token, null, a => new LeaderboardPage(
                [.. a.GetProperty("top").EnumerateArray().Select(AnswerReading.Row)],
                a.GetProperty("players").GetInt64(),
                a.GetProperty("own").ValueKind == System.Text.Json.JsonValueKind.Null ? null : AnswerReading.Row(a.GetProperty("own"))))
            : PlayerClient.NotSignedIn<LeaderboardPage>("leaderboard");

    /// <summary>
    /// An empty array gives an empty list, but an answer without "achievements" throws in the
    /// reader, so an absent list is not mistaken for a player with none.
    /// </summary>
    public ServiceCall<AchievementList> Achievements() =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Get, CredentialForms.PlayerPath(c, "/achievements"), c.Token, null, a =>
                new AchievementList([.. a.GetProperty("achievements").EnumerateArray().Select(AnswerReading.Achievement)]))
            : PlayerClient.NotSignedIn<AchievementList>("achievements");

    /// <summary>Unlocks an achievement; unlocking it again changes nothing (<see cref="AchievementState.NewlyUnlocked"/> is then false).</summary>
    public ServiceCall<AchievementState> Unlock(string achievementId) =>
        players.Credentials is PlayerCredentials c
            ? connection.Send(HttpMethod.Post, CredentialForms.PlayerPath(c, "/achievements/" + Uri.EscapeDataString(achievementId)), c.Token, null, AnswerReading.Achievement)
            : PlayerClient.NotSignedIn<AchievementState>("unlock");
}
