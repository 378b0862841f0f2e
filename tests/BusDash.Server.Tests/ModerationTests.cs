/*
 * Runs the operator's moderation endpoints against a service under test and checks their effect
 * through what players see. Each test signs players in with Players, acts on them with the
 * operator's token, then reads the leaderboard through Board or the player's own endpoints with
 * that player's token. The service's clock moves only when a test advances it, so times in the
 * answers can be compared exactly. Every test starts its own service, so no players or scores
 * carry over.
 */
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

/// <summary>The operator removes scores, bans, unbans and renames players, and finds them by name.</summary>
public sealed class ModerationTests
{
    private const string Token = OperatorTokenTests.Token;

    /// <summary>
    /// Signs the players in one after another and posts one score for each, returning id and token
    /// by name. Names must differ, as a repeated one would replace the earlier entry.
    /// </summary>
    private static async Task<Dictionary<string, (string Id, string Token)>> Players(ServiceUnderTest service, params (string Name, int Score)[] players)
    {
        var signedIn = new Dictionary<string, (string, string)>();
        foreach ((string name, int score) in players)
        {
            (string id, string token) = await service.SignIn(name);
            // One second per player gives each score its own time and fixes the clock afterwards:
            // three players leave it at 08:00:03, which the ban test relies on.
            service.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score })).Status);
            signedIn[name] = (id, token);
        }
        return signedIn;
    }

    /// <summary>
    /// Reads the leaderboard as the holder of the token. Own is handed back as raw JSON because it
    /// is null for a player who is not ranked, and callers check its kind.
    /// </summary>
    private static async Task<(List<(long, string, int)> Top, long Players, JsonElement Own)> Board(ServiceUnderTest service, string token)
    {
        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", token)).Body;
        return ([.. board.GetProperty("top").EnumerateArray().Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("name").GetString()!, r.GetProperty("score").GetInt32()))],
            board.GetProperty("players").GetInt64(), board.GetProperty("own"));
    }

    [Fact]
    public async Task A_removed_score_leaves_the_board_and_the_next_post_is_a_first_one()
    {
        // The limits tell a first score from a rise: 2000 is just allowed as a first score, while
        // going from 500 to 2000 would break the 100 per post.
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync(o => o with { ScoreLimits = new(MaxFirstScore: 2000, MaxRisePerPost: 100, MaxRisePerHour: 10_000) });
        Dictionary<string, (string Id, string Token)> p = await Players(service, ("Ann", 500), ("Bob", 300));

        (HttpStatusCode status, JsonElement removed) = await service.Send(HttpMethod.Delete, $"/v1/operator/players/{p["Ann"].Id}/score", Token);

        Assert.Equal(HttpStatusCode.OK, status);
        // The answer still describes the player, with a null score: removal takes the score and
        // not the player, whose token goes on working below.
        Assert.Equal(JsonValueKind.Null, removed.GetProperty("score").ValueKind);
        (List<(long, string, int)> top, long players, JsonElement own) = await Board(service, p["Ann"].Token);
        Assert.Equal([(1, "Bob", 300)], top);
        Assert.Equal((1, JsonValueKind.Null), (players, own.ValueKind));
        (HttpStatusCode again, JsonElement none) = await service.Send(HttpMethod.Delete, $"/v1/operator/players/{p["Ann"].Id}/score", Token);
        // Removing twice is not silently accepted: the second call finds no score and says so with
        // 404.
        Assert.Equal($"the player '{p["Ann"].Id}' has no score", Problems.Reason(none, HttpStatusCode.NotFound));
        Assert.Equal(HttpStatusCode.NotFound, again);
        // A rise of 1,500 over the old best would be refused; as a first score it is taken.
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Post, $"/v1/players/{p["Ann"].Id}/scores", p["Ann"].Token, new { score = 2000 })).Status);
        Assert.Equal((1, "Ann", 2000), (await Board(service, p["Bob"].Token)).Top[0]);
    }

    [Fact]
    public async Task A_banned_players_score_leaves_the_board_and_ranks_it_posts_nothing_and_an_unban_brings_it_back()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        Dictionary<string, (string Id, string Token)> p = await Players(service, ("Cheat", 900), ("Bob", 300), ("Cy", 100));

        (HttpStatusCode status, JsonElement banned) = await service.Send(HttpMethod.Post, $"/v1/operator/players/{p["Cheat"].Id}/ban", Token);

        Assert.Equal(HttpStatusCode.OK, status);
        // Three sign-ups put the ban at three seconds past eight. The score of 900 stays on record
        // while the ban keeps it off the board.
        Assert.Equal((true, 900, "2026-12-24T08:00:03.000Z"), (banned.GetProperty("banned").GetBoolean(), banned.GetProperty("score").GetInt32(), banned.GetProperty("banned_at").GetString()));
        (List<(long, string, int)> top, long players, _) = await Board(service, p["Cy"].Token);
        Assert.Equal([(1, "Bob", 300), (2, "Cy", 100)], top);
        Assert.Equal(2, players);
        // A banned player can still read the board but has no place of their own on it.
        Assert.Equal(JsonValueKind.Null, (await Board(service, p["Cheat"].Token)).Own.ValueKind);
        (HttpStatusCode post, JsonElement refused) = await service.Send(HttpMethod.Post, $"/v1/players/{p["Cheat"].Id}/scores", p["Cheat"].Token, new { score = 950 });
        Assert.Equal((HttpStatusCode.Forbidden, "the player is banned"), (post, Problems.Reason(refused, HttpStatusCode.Forbidden)));
        // A post of another player is ranked without the banned one.
        Assert.Equal(1, (await service.Send(HttpMethod.Post, $"/v1/players/{p["Bob"].Id}/scores", p["Bob"].Token, new { score = 400 })).Body.GetProperty("rank").GetInt32());
        service.Clock.Advance(TimeSpan.FromMinutes(5));
        // A second ban, five minutes later, succeeds and keeps the time of the first.
        Assert.Equal("2026-12-24T08:00:03.000Z", (await service.Send(HttpMethod.Post, $"/v1/operator/players/{p["Cheat"].Id}/ban", Token)).Body.GetProperty("banned_at").GetString());

        (HttpStatusCode lifted, JsonElement unbanned) = await service.Send(HttpMethod.Post, $"/v1/operator/players/{p["Cheat"].Id}/unban", Token);

        Assert.Equal((HttpStatusCode.OK, false), (lifted, unbanned.GetProperty("banned").GetBoolean()));
        // The unban restores the 900 without a new post, and Bob's 400, posted during the ban, now
        // ranks second instead of first.
        Assert.Equal([(1, "Cheat", 900), (2, "Bob", 400), (3, "Cy", 100)], (await Board(service, p["Cy"].Token)).Top);
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Post, $"/v1/players/{p["Cheat"].Id}/scores", p["Cheat"].Token, new { score = 950 })).Status);
    }

    [Fact]
    public async Task A_rename_shows_on_the_board_and_a_bad_name_or_an_unknown_player_is_refused()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        Dictionary<string, (string Id, string Token)> p = await Players(service, ("Rude Name", 500));

        (HttpStatusCode status, JsonElement renamed) = await service.Send(HttpMethod.Put, $"/v1/operator/players/{p["Rude Name"].Id}/name", Token, new { name = "  Driver 1 " });

        // Spaces at either end are trimmed and the one inside is kept.
        Assert.Equal((HttpStatusCode.OK, "Driver 1"), (status, renamed.GetProperty("name").GetString()));
        Assert.Equal([(1, "Driver 1", 500)], (await Board(service, p["Rude Name"].Token)).Top);
        Assert.Equal("Driver 1", (await service.Send(HttpMethod.Get, $"/v1/players/{p["Rude Name"].Id}", p["Rude Name"].Token)).Body.GetProperty("name").GetString());
        // A name of nothing but spaces is refused, so the player keeps the name already given.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Send(HttpMethod.Put, $"/v1/operator/players/{p["Rude Name"].Id}/name", Token, new { name = " " })).Status);
        // An id that no player here has: each of the four actions must answer with the same 404
        // and reason, whatever the method.
        string nobody = new('0', 32);
        foreach ((HttpMethod method, string path) in new[] { (HttpMethod.Put, "name"), (HttpMethod.Post, "ban"), (HttpMethod.Post, "unban"), (HttpMethod.Delete, "score") })
        {
            (HttpStatusCode unknown, JsonElement problem) = await service.Send(method, $"/v1/operator/players/{nobody}/{path}", Token, new { name = "X" });
            Assert.Equal((HttpStatusCode.NotFound, $"no player '{nobody}'"), (unknown, Problems.Reason(problem, HttpStatusCode.NotFound)));
        }
    }

    [Fact]
    public async Task Players_are_found_by_a_part_of_their_name_in_any_case_a_page_at_a_time_and_the_banned_apart()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        // The names are picked for the searches below: "ann" occurs in Anna and, in capitals, in
        // JOANNE, and the last name holds both % and _, the wildcards of SQL LIKE.
        Dictionary<string, (string Id, string Token)> p = await Players(service, ("Anna", 10), ("Bob", 20), ("JOANNE", 30), ("50%_off", 40));
        await service.Send(HttpMethod.Post, $"/v1/operator/players/{p["Bob"].Id}/ban", Token);

        // Names are sorted here, so the assertions do not depend on the order the service lists
        // them in. Next is null when there is no further page.
        async Task<(List<string> Names, string? Next)> Find(string query)
        {
            (HttpStatusCode status, JsonElement body) = await service.Send(HttpMethod.Get, "/v1/operator/players" + query, Token);
            Assert.Equal(HttpStatusCode.OK, status);
            return ([.. body.GetProperty("players").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).Order(StringComparer.Ordinal)],
                body.GetProperty("next").GetString());
        }

        Assert.Equal(["Anna", "JOANNE"], (await Find("?name=ann")).Names);
        // %25 is an encoded percent sign, so the search is for "%_" as plain text. Taken as
        // wildcards it would match all four names.
        Assert.Equal(["50%_off"], (await Find("?name=%25_")).Names);
        Assert.Empty((await Find("?name=_x")).Names);
        Assert.Equal(["Bob"], (await Find("?banned=true")).Names);
        var paged = new List<string>();
        string? after = null;
        // Four players at three a page take more than one request. Each answer's next goes into
        // the following query as after, until it comes back null.
        do
        {
            (List<string> names, after) = await Find("?count=3" + (after is null ? "" : "&after=" + after));
            paged.AddRange(names);
        }
        while (after is not null);
        // No name is missing or repeated across the pages, and Bob is among them: without the
        // banned filter a search covers banned players too.
        Assert.Equal(["50%_off", "Anna", "Bob", "JOANNE"], paged.Order(StringComparer.Ordinal));
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Send(HttpMethod.Get, "/v1/operator/players?count=0", Token)).Status);
        // A malformed after is refused with 400 and not treated as an empty page.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Send(HttpMethod.Get, "/v1/operator/players?after=../x", Token)).Status);
        JsonElement bob = (await service.Send(HttpMethod.Get, $"/v1/operator/players/{p["Bob"].Id}", Token)).Body;
        // Looked up by id, a banned player shows both the ban and the score it hides from the
        // board.
        Assert.Equal((20, true), (bob.GetProperty("score").GetInt32(), bob.GetProperty("banned").GetBoolean()));
    }
}
