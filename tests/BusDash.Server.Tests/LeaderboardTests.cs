/*
 * Covers the ranking rules: a player counts with the best score, equal scores share a rank, and
 * the list is cut at 100 entries while ranks go on below it. Scores are posted through the API and
 * read back from the leaderboard, which answers the top list, the asking player's own entry and
 * the number of ranked players. The own entry depends on whose token is sent, so the tests keep
 * the tokens they will ask with.
 */
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

public sealed class LeaderboardTests
{
    [Fact]
    public async Task The_best_score_counts_and_a_lower_one_changes_nothing()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();

        (int Score, int Best, bool Improved)[] steps = [(50, 50, true), (30, 50, false), (50, 50, false), (70, 70, true)];
        // The order matters, as each score is judged against the best so far: 30 after 50 leaves
        // 50, a second 50 is no improvement, and 70 is one.
        foreach ((int score, int best, bool improved) in steps)
        {
            (HttpStatusCode status, JsonElement body) = await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score });
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal((best, improved, 1), (body.GetProperty("best").GetInt32(), body.GetProperty("improved").GetBoolean(), body.GetProperty("rank").GetInt32()));
        }
        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", token)).Body;
        Assert.Equal(70, board.GetProperty("own").GetProperty("score").GetInt32());
        // Four posted scores still make one player on the board.
        Assert.Equal(1, board.GetProperty("players").GetInt32());
    }

    [Fact]
    public async Task Equal_scores_share_a_rank_the_next_rank_skips_them_and_the_earlier_is_listed_first()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string Name, int Score)[] entries = [("First90", 90), ("Top", 100), ("Second90", 90), ("Low", 80), ("Zero", 0)];
        var tokens = new Dictionary<string, string>();
        foreach ((string name, int score) in entries)
        {
            (string id, string token) = await service.SignIn(name);
            tokens[name] = token;
            // Gives the tied scores different times: First90 posts at 08:01 and Second90 at 08:03,
            // which decides their order in the list.
            service.Clock.Advance(TimeSpan.FromMinutes(1));
            await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score });
        }

        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", tokens["Low"])).Body;
        var top = board.GetProperty("top").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())).ToList();
        // Three players stand above 80, so Low is fourth and rank 3 stays unused. A score of 0 is
        // still an entry.
        Assert.Equal([(1, "Top", 100), (2, "First90", 90), (2, "Second90", 90), (4, "Low", 80), (5, "Zero", 0)], top);
        Assert.Equal(4, board.GetProperty("own").GetProperty("rank").GetInt32());
        Assert.Equal(2, (await service.Send(HttpMethod.Get, "/v1/leaderboard", tokens["Second90"])).Body.GetProperty("own").GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task The_top_holds_100_and_a_player_below_it_still_gets_its_rank()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        string? lastToken = null;
        // P0 to P104 score 1000 down to 896 without ties, so player i must have rank i + 1.
        for (int i = 0; i < 105; i++)
        {
            (string id, string token) = await service.SignIn($"P{i}");
            await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 1000 - i });
            lastToken = token;
        }
        (_, string newcomer) = await service.SignIn("New");

        // The token kept last belongs to P104, who is five places below the end of the list.
        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", lastToken)).Body;
        JsonElement[] top = [.. board.GetProperty("top").EnumerateArray()];
        Assert.Equal(100, top.Length);
        Assert.Equal(("P0", 1), (top[0].GetProperty("name").GetString(), top[0].GetProperty("rank").GetInt32()));
        Assert.Equal(("P99", 100), (top[99].GetProperty("name").GetString(), top[99].GetProperty("rank").GetInt32()));
        // Counts the ranked players beyond the cut at 100, but not the newcomer, who has signed in
        // without posting a score.
        Assert.Equal(105, board.GetProperty("players").GetInt32());
        Assert.Equal((105, 896), (board.GetProperty("own").GetProperty("rank").GetInt32(), board.GetProperty("own").GetProperty("score").GetInt32()));
        // For a player without a score the property is present and holds null; GetProperty would
        // throw if it were missing.
        Assert.Equal(JsonValueKind.Null, (await service.Send(HttpMethod.Get, "/v1/leaderboard", newcomer)).Body.GetProperty("own").ValueKind);
    }
}
