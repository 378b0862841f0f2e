/*
 * Checks /v1/status and its neighbours over real HTTP, on a service that has its store and on one
 * told at its start that the store is unavailable. The first test goes through ServiceUnderTest,
 * the second starts ServiceServer directly, with OneDocument as the content to serve.
 */
using System.Net;
using System.Text;
using BusDash.Service;

namespace BusDash.Server.Tests;

/// <summary>What a client asks before it signs in: whether the service is up, with its store.</summary>
public sealed class StatusTests
{
    [Fact]
    public async Task A_service_with_its_store_says_it_is_up()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();

        (HttpStatusCode status, System.Text.Json.JsonElement body) = await service.Send(HttpMethod.Get, "/v1/status", null);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("ok", body.GetProperty("status").GetString());
    }

    [Theory]
    [InlineData("GET", "/v1/status")]
    [InlineData("POST", "/v1/players")]
    [InlineData("GET", "/v1/leaderboard")]
    public async Task Without_the_store_it_wanted_the_api_answers_503_with_the_reason_and_the_content_is_still_served(string method, string path)
    {
        // The requests carry neither a token nor a body, so a 503 for all three rows also shows
        // that the refusal comes before either is judged.
        await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { Content = new OneDocument(), StoreUnavailable = "the database is locked" });
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };

        using HttpResponseMessage api = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, api.StatusCode);
        Assert.Equal("application/problem+json", api.Content.Headers.ContentType?.MediaType);
        using System.Text.Json.JsonDocument problem = System.Text.Json.JsonDocument.Parse(await api.Content.ReadAsStringAsync());
        Assert.Equal("the database is locked", Problems.Reason(problem.RootElement, HttpStatusCode.ServiceUnavailable));
        // Content does not depend on the store: the same server that answers 503 above still hands
        // out the document.
        Assert.Equal("<a/>", await http.GetStringAsync("/a.xml"));
    }

    private sealed class OneDocument : IContentSource
    {
        /// <summary>
        /// Any target but /a.xml gives null; the address plays no part.
        /// </summary>
        public (string ContentType, byte[] Body)? Lookup(string target, string address) =>
            target == "/a.xml" ? ("application/xml", Encoding.UTF8.GetBytes("<a/>")) : null;
    }
}
