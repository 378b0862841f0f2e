using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BusDash.Service.Limits;
using BusDash.Service.Store;

namespace BusDash.Server.Tests;

/// <summary>A score rises by a bounded amount: at its first post, in one post and in any hour; beyond that it is refused and the best stays.</summary>
public sealed class ScoreLimitTests
{
    private static readonly ScoreLimits Limits = new(MaxFirstScore: 2000, MaxRisePerPost: 1000, MaxRisePerHour: 3000);

    /// <summary>
    /// Each row: posts as "MINUTES:SCORE" (minutes after the first), the reason of the one refused
    /// (null: none), and the best at the end.
    /// </summary>
    public static TheoryData<string[], string?, int> Posts => new()
    {
        { ["0:2000"], null, 2000 },
        { ["0:2001"], "a first score may be at most 2000, not 2001", 0 },
        { ["0:1500", "1:2500"], null, 2500 },
        { ["0:1500", "1:2501"], "a score may rise by at most 1000 in one post, not from 1500 to 2501", 1500 },
        { ["0:1500", "1:2147483647"], "a score may rise by at most 1000 in one post, not from 1500 to 2147483647", 1500 },
        { ["0:1500", "1:900"], null, 1500 },
        { ["0:1000", "10:2000", "20:3000", "30:4000"], "a score may rise by at most 3000 in an hour, not from 0 to 4000", 3000 },
        { ["0:1000", "10:2000", "20:3000", "61:4000"], null, 4000 },
        { ["0:1000", "10:2000", "20:3000", "61:4000", "62:5000"], "a score may rise by at most 3000 in an hour, not from 1000 to 5000", 4000 },
        { ["0:1000", "10:2000", "20:3000", "61:4000", "71:5000"], null, 5000 },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public async Task A_post_beyond_the_limits_is_refused_with_its_reason_and_the_best_stays(string[] posts, string? refusal, int best)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(options: o => o with { ScoreLimits = Limits });
        (string id, string token) = await service.SignIn();
        DateTimeOffset start = service.Clock.Now;
        var refused = new List<string>();
        foreach (string post in posts)
        {
            string[] parts = post.Split(':');
            service.Clock.Now = start + TimeSpan.FromMinutes(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            (HttpStatusCode status, JsonElement body) = await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) });
            if (status != HttpStatusCode.OK)
                refused.Add(Problems.Reason(body, HttpStatusCode.UnprocessableEntity));
        }

        Assert.Equal(refusal is null ? [] : [refusal], refused);
        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", token)).Body;
        Assert.Equal(best, board.GetProperty("own") is { ValueKind: JsonValueKind.Object } own ? own.GetProperty("score").GetInt32() : 0);
    }

    [Fact]
    public async Task A_hundred_sign_ups_from_one_address_posting_the_largest_score_are_limited_and_refused_and_the_honest_rank_stays()
    {
        // The standalone program with its default limits, as a deployment runs it.
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(["--urls", "http://127.0.0.1:0", "--db", "{folder}/services.db"]);
        (string Id, string Token) honest = await SignUp(program.Http, "Honest", "192.0.2.10") ?? throw new InvalidOperationException("no sign-up");
        Assert.Equal(HttpStatusCode.OK, (await Post(program.Http, honest, GamePayouts.MostPerRace)).StatusCode);
        long rankBefore = await OwnRank(program.Http, honest);

        int limited = 0, implausible = 0;
        for (int i = 0; i < 100; i++)
        {
            if (await SignUp(program.Http, $"Bot {i}", "198.51.100.9") is not { } bot)
            {
                limited++;
                continue;
            }
            using HttpResponseMessage posted = await Post(program.Http, bot, int.MaxValue);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, posted.StatusCode);
            implausible++;
        }

        Assert.Equal((RateLimits.Defaults.SignUp.Permits, 100 - RateLimits.Defaults.SignUp.Permits), (implausible, limited));
        Assert.Equal((1L, 1L), (rankBefore, await OwnRank(program.Http, honest)));
        JsonElement board = await Board(program.Http, honest);
        Assert.Equal(1, board.GetProperty("players").GetInt32());
        Assert.Equal(["Honest"], board.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("name").GetString()));
    }

    private static async Task<(string, string)?> SignUp(HttpClient http, string name, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = JsonContent.Create(new { name }) };
        request.Headers.Add("X-Forwarded-For", client);
        using HttpResponseMessage response = await http.SendAsync(request);
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            return null;
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        JsonElement body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
    }

    private static async Task<HttpResponseMessage> Post(HttpClient http, (string Id, string Token) player, int score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/players/{player.Id}/scores") { Content = JsonContent.Create(new { score }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return await http.SendAsync(request);
    }

    private static async Task<JsonElement> Board(HttpClient http, (string Id, string Token) player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboard");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using HttpResponseMessage response = await http.SendAsync(request);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private static async Task<long> OwnRank(HttpClient http, (string Id, string Token) player) =>
        (await Board(http, player)).GetProperty("own").GetProperty("rank").GetInt64();
}
