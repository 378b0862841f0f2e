using System.Globalization;
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests.Postgres;

/// <summary>Two copies of the server, each a process of its own, on one PostgreSQL database, as behind a load balancer.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoCopiesTests(PostgresCluster cluster) : IAsyncLifetime
{
    private ServerProcess[] copies = [];

    public async Task InitializeAsync()
    {
        string database = await cluster.NewDatabaseAsync();
        copies = await Task.WhenAll(ServerProcess.StartAsync("--db", database), ServerProcess.StartAsync("--db", database));
    }

    public async Task DisposeAsync()
    {
        foreach (ServerProcess copy in copies)
            await copy.DisposeAsync();
    }

    [Fact]
    public async Task A_score_posted_through_one_copy_is_ranked_by_the_other_at_once()
    {
        (string ann, string annToken) = await copies[0].SignIn("Ann");
        (string bob, string bobToken) = await copies[1].SignIn("Bob");

        await copies[0].Send(HttpMethod.Post, $"/v1/players/{ann}/scores", annToken, new { score = 500 });
        JsonElement seen = (await copies[1].Send(HttpMethod.Get, "/v1/leaderboard", annToken)).Body;
        Assert.Equal((1, 500, 1), (seen.GetProperty("own").GetProperty("rank").GetInt32(), seen.GetProperty("top")[0].GetProperty("score").GetInt32(), seen.GetProperty("players").GetInt32()));

        JsonElement posted = (await copies[1].Send(HttpMethod.Post, $"/v1/players/{bob}/scores", bobToken, new { score = 900 })).Body;
        Assert.Equal(1, posted.GetProperty("rank").GetInt32());
        JsonElement after = (await copies[0].Send(HttpMethod.Get, "/v1/leaderboard", annToken)).Body;
        Assert.Equal((2, "Bob"), (after.GetProperty("own").GetProperty("rank").GetInt32(), after.GetProperty("top")[0].GetProperty("name").GetString()));
    }

    [Fact]
    public async Task Two_copies_posting_for_one_player_at_the_same_moment_keep_the_best()
    {
        (string id, string token) = await copies[0].SignIn("Ann");
        // Within the default limits of one player: 60 writes a minute a copy, a score rising by at most 17 480 a post.
        int[] scores = [.. Enumerable.Range(0, 100).Select(i => (i * 7919) % 17_000)];

        (HttpStatusCode Status, JsonElement Body)[] answers = await Task.WhenAll(scores.Select((s, i) =>
            copies[i % 2].Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = s })));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.All(answers.Zip(scores), a => Assert.True(a.First.Body.GetProperty("best").GetInt32() >= a.Second));
        Assert.Equal(1, answers.Count(a => a.Body.GetProperty("improved").GetBoolean() && a.Body.GetProperty("best").GetInt32() == scores.Max()));
        foreach (ServerProcess copy in copies)
        {
            JsonElement board = (await copy.Send(HttpMethod.Get, "/v1/leaderboard", token)).Body;
            Assert.Equal((scores.Max(), 1, 1), (board.GetProperty("own").GetProperty("score").GetInt32(), board.GetProperty("own").GetProperty("rank").GetInt32(), board.GetProperty("players").GetInt32()));
        }
    }

    [Fact]
    public async Task The_limit_of_waiting_notifications_holds_across_copies()
    {
        (string id, string token) = await copies[0].SignIn("Ann");
        string due = DateTime.UtcNow.AddHours(48).ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        object note = new { contents = new { en = "Race!" }, include_player_ids = new[] { id }, send_after = due };

        (HttpStatusCode Status, JsonElement Body)[] answers = await Task.WhenAll(Enumerable.Range(0, 80).Select(i =>
            copies[i % 2].Send(HttpMethod.Post, "/v1/notifications", token, note)));

        Assert.Equal((50, 30), (answers.Count(a => a.Status == HttpStatusCode.Created), answers.Count(a => a.Status == HttpStatusCode.Conflict)));
        foreach (ServerProcess copy in copies)
            Assert.Equal(50, (await copy.Send(HttpMethod.Get, $"/v1/players/{id}/notifications", token)).Body.GetProperty("notifications").GetArrayLength());
    }
}
