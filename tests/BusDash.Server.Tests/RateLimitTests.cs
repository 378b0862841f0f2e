using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BusDash.Service.Limits;

namespace BusDash.Server.Tests;

/// <summary>Sign-ups by address and writes by player are limited on the server's clock; 429 says when to come back.</summary>
public sealed class RateLimitTests
{
    private static readonly RateLimits Tight = new(new WindowLimit(3, TimeSpan.FromMinutes(10)), new WindowLimit(2, TimeSpan.FromMinutes(1)));

    /// <summary>A sign-up from <paramref name="client"/> (forwarded by the loopback proxy, which the server trusts), or from the test's own address.</summary>
    private static async Task<HttpResponseMessage> SignUp(ServiceUnderTest service, string? client = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = JsonContent.Create(new { name = "Driver" }) };
        if (client is not null)
            request.Headers.Add("X-Forwarded-For", client);
        return await service.Http.SendAsync(request);
    }

    private static async Task<HttpResponseMessage> Post(ServiceUnderTest service, (string Id, string Token) player, int score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/players/{player.Id}/scores") { Content = JsonContent.Create(new { score }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return await service.Http.SendAsync(request);
    }

    private static async Task AssertTooMany(HttpResponseMessage response, int retryAfterSeconds)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(retryAfterSeconds), response.Headers.RetryAfter?.Delta);
        JsonElement problem = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal($"too many requests: try again in {retryAfterSeconds} s", Problems.Reason(problem, HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task Sign_ups_from_one_address_are_limited_another_address_is_not_and_the_window_ends_on_the_clock()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(options: o => o with { RateLimits = Tight });
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Created, (await SignUp(service)).StatusCode);

        await AssertTooMany(await SignUp(service), 600);
        Assert.Equal(HttpStatusCode.Created, (await SignUp(service, "203.0.113.7")).StatusCode);
        service.Clock.Advance(TimeSpan.FromMinutes(9.5));
        await AssertTooMany(await SignUp(service), 30);
        service.Clock.Advance(TimeSpan.FromMinutes(0.5));
        Assert.Equal(HttpStatusCode.Created, (await SignUp(service)).StatusCode);
    }

    /// <summary>Each row: two client addresses, and whether they share a limit (an IPv6 address counts by its /64 network).</summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7", true)]
    [InlineData("203.0.113.7", "203.0.113.8", false)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff::9", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    public async Task Addresses_share_a_sign_up_limit_by_host_or_ipv6_network(string first, string second, bool shared)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(options: o => o with { RateLimits = Tight });
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Created, (await SignUp(service, first)).StatusCode);

        Assert.Equal(shared ? HttpStatusCode.TooManyRequests : HttpStatusCode.Created, (await SignUp(service, second)).StatusCode);
    }

    [Fact]
    public async Task A_players_writes_are_limited_another_players_are_not()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(options: o => o with { RateLimits = Tight });
        (string, string) busy = await service.SignIn("Busy"), other = await service.SignIn("Other");
        Assert.Equal(HttpStatusCode.OK, (await Post(service, busy, 100)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post(service, busy, 200)).StatusCode);

        await AssertTooMany(await Post(service, busy, 300), 60);
        Assert.Equal(HttpStatusCode.OK, (await Post(service, other, 300)).StatusCode);
        // The other writes count against the same limit: an achievement too is refused.
        (HttpStatusCode unlock, _) = await service.Send(HttpMethod.Post, $"/v1/players/{busy.Item1}/achievements/busdash-achieve-00", busy.Item2);
        Assert.Equal(HttpStatusCode.TooManyRequests, unlock);
        // Reads are not limited.
        Assert.Equal(200, (await service.Send(HttpMethod.Get, "/v1/leaderboard", busy.Item2)).Body.GetProperty("own").GetProperty("score").GetInt32());

        service.Clock.Advance(TimeSpan.FromSeconds(45));
        await AssertTooMany(await Post(service, busy, 300), 15);
        service.Clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(HttpStatusCode.OK, (await Post(service, busy, 300)).StatusCode);
    }

    [Fact]
    public async Task Without_limits_nothing_is_refused()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        for (int i = 0; i < 30; i++)
            Assert.Equal(HttpStatusCode.Created, (await SignUp(service)).StatusCode);
    }
}
