/*
 * Drives the service over HTTP with a clock the tests move by hand, so months of token use pass at
 * once. Three tests run on ServiceUnderTest; the two that need their own server options, a
 * lifetime or a store, start ServiceServer on a temporary folder and talk to it through the SignIn
 * and Get helpers. Each test signs a player in first, because the token it sends comes from that
 * answer. It then moves the clock or revokes, and reads the outcome from the status code, the
 * refusal's reason or the metrics.
 */
using System.Net;
using System.Text.Json;
using BusDash.Service;
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>A player's token lives while it is used, renewed at most once a day, and ends when it goes unused for its lifetime or is revoked.</summary>
public sealed class TokenTests
{
    /// <summary>
    /// Both players sign in at the same clock time, so use alone sets them apart: four rounds of 30
    /// days leave Idle's token unused for 120 days, while Used never goes longer than 30.
    /// </summary>
    [Fact]
    public async Task A_token_unused_for_its_lifetime_is_refused_with_401_and_one_used_lives_on()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string idle, string idleToken) = await service.SignIn("Idle");
        (string used, string usedToken) = await service.SignIn("Used");

        for (int round = 0; round < 4; round++)
        {
            service.Clock.Advance(TimeSpan.FromDays(30));
            Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, $"/v1/players/{used}", usedToken)).Status);
        }

        (HttpStatusCode status, JsonElement refusal) = await service.Send(HttpMethod.Get, $"/v1/players/{idle}", idleToken);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        // Revocation answers 401 too, so the reason is what shows that the token ended by age.
        Assert.Equal("the player token has expired", Problems.Reason(refusal, status));
        // Used was last seen on day 120, so day 209 is still inside its lifetime, although its
        // sign-in lies much further back than the 120 days that ended Idle's token.
        service.Clock.Advance(TimeSpan.FromDays(89));
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, $"/v1/players/{used}", usedToken)).Status);
    }

    [Fact]
    public async Task A_token_in_use_is_renewed_at_most_once_a_day()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();

        // Moves the clock before each request and answers the renewals counted since the server
        // started, not those of this call alone; the numbers expected below are running totals.
        async Task<double> RenewalsAfter(int requests, TimeSpan apart)
        {
            for (int i = 0; i < requests; i++)
            {
                service.Clock.Advance(apart);
                Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, "/v1/leaderboard", token)).Status);
            }
            string metrics = await service.Http.GetStringAsync("/metrics");
            // A call never made has no sample yet.
            return metrics.Contains("call=\"renew_token\"", StringComparison.Ordinal)
                ? MonitoringTests.Sample(metrics, "busdash_store_call_duration_seconds_count", "call=\"renew_token\"")
                : 0;
        }

        // Hours 1 to 23 after the sign-in: less than a day, so no request renews.
        Assert.Equal(0, await RenewalsAfter(23, TimeSpan.FromHours(1)));
        // Thirty steps of 3 minutes reach 24.5 h. One request at the day's end renews, and those
        // that follow within minutes must not.
        Assert.Equal(1, await RenewalsAfter(30, TimeSpan.FromMinutes(3)));
        // Now 46.5 h, about 22.5 h after the renewal, so the total stays at 1.
        Assert.Equal(1, await RenewalsAfter(22, TimeSpan.FromHours(1)));
        // At 47.5 h the renewal is about 23.5 h old and still holds; at 48.5 h it is over a day
        // old, and the second one comes.
        Assert.Equal(2, await RenewalsAfter(2, TimeSpan.FromHours(1)));
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, $"/v1/players/{id}", token)).Status);
    }

    /// <summary>A lifetime shorter than two days is renewed every half of it.</summary>
    [Fact]
    public async Task The_lifetime_is_a_setting()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-tokens-").FullName;
        var clock = new ManualClock();
        try
        {
            await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions
            {
                DatabasePath = Path.Combine(folder, "services.db"),
                Clock = clock,
                TokenLifetime = TimeSpan.FromHours(30),
            });
            using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
            (string id, string token) = await SignIn(http);

            // Half of 30 h is 15 h, so the request at 20 h renews the token, which now lasts until
            // 50 h.
            clock.Advance(TimeSpan.FromHours(20));
            Assert.Equal(HttpStatusCode.OK, await Get(http, $"/v1/players/{id}", token));
            // At 40 h the token as first issued would have ended 10 h ago; it passes only through
            // the renewal, and is renewed again until 70 h.
            clock.Advance(TimeSpan.FromHours(20));
            Assert.Equal(HttpStatusCode.OK, await Get(http, $"/v1/players/{id}", token));
            // This is 70 h, exactly one lifetime after the last renewal: the token has already
            // ended at the limit itself.
            clock.Advance(TimeSpan.FromHours(30));
            Assert.Equal(HttpStatusCode.Unauthorized, await Get(http, $"/v1/players/{id}", token));
        }
        finally
        {
            // Server and client are disposed on leaving the try block, but pooled SQLite
            // connections can keep the database file open, and deleting the folder would then fail
            // where open files are locked, as on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_player_revokes_its_own_token_and_no_other()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string ann, string annToken) = await service.SignIn("Ann");
        (string bob, string bobToken) = await service.SignIn("Bob");

        // Bob's token is valid but names another player, hence 403 and not 401. Trying it first
        // matters: the 204 that follows also shows that the refused call left Ann's token working.
        Assert.Equal(HttpStatusCode.Forbidden, (await service.Send(HttpMethod.Delete, $"/v1/players/{ann}/token", bobToken)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await service.Send(HttpMethod.Delete, $"/v1/players/{ann}/token", annToken)).Status);

        (HttpStatusCode status, JsonElement refusal) = await service.Send(HttpMethod.Post, $"/v1/players/{ann}/scores", annToken, new { score = 5 });
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("the player token has been revoked", Problems.Reason(refusal, status));
        // A revoked token no longer identifies its player, so repeating the call answers 401 and
        // not a second 204.
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.Send(HttpMethod.Delete, $"/v1/players/{ann}/token", annToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, $"/v1/players/{bob}", bobToken)).Status);
        // Signing in anew gives a token that serves.
        (string again, string againToken) = await service.SignIn("Ann");
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Get, $"/v1/players/{again}", againToken)).Status);
    }

    [Fact]
    public async Task The_store_revokes_a_player_s_tokens_for_the_operator()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-tokens-").FullName;
        try
        {
            // The test keeps the store it hands to the server, so the revocation below reaches the
            // data the server checks tokens against. Declared first, it is disposed last, after
            // the client and the server.
            await using var store = new SqliteServiceStore(Path.Combine(folder, "services.db"));
            await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { Store = store, Clock = new ManualClock() });
            using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
            (string id, string token) = await SignIn(http);

            Assert.True(await store.RevokeTokensAsync(id, DateTimeOffset.UnixEpoch, CancellationToken.None));
            // An id that no sign-in here gave answers false, so an operator can tell a mistyped id
            // from a revocation.
            Assert.False(await store.RevokeTokensAsync(new string('0', 32), DateTimeOffset.UnixEpoch, CancellationToken.None));

            Assert.Equal(HttpStatusCode.Unauthorized, await Get(http, $"/v1/players/{id}", token));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(string Id, string Token)> SignIn(HttpClient http)
    {
        using HttpResponseMessage response = await http.PostAsync("/v1/players", new StringContent("""{"name":"Ann"}""", System.Text.Encoding.UTF8, "application/json"));
        // Stops a failed sign-in here, before it can show up as a puzzling status in a later
        // check.
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        JsonElement body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return (body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
    }

    private static async Task<HttpStatusCode> Get(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // The token goes on the request and not on the client's default headers, so a call carries
        // just the token it was given.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
