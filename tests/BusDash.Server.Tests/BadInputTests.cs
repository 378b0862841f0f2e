/*
 * Sends the service requests it must refuse and checks the status, the media type and the reason
 * given. Cases feeds one theory, whose method starts a fresh service, signs a player in, turns the
 * markers in a row into a real content type, body and player id, and sends the result. The other
 * test first fills a player's queue with accepted notifications, because that refusal depends on
 * stored state and not on the request alone. Both read the reason through Problems.Reason and look
 * for a fragment of it, so the wording around the fragment may vary.
 */
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

/// <summary>Every refused request gets a 4xx and a problem that says why; {id} stands for the signed-in player's id.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// Rows that are wrong in some other field send this time, as do the accepted posts of the
    /// queue test, so it must stay between 1 day before and 400 days after the service's clock.
    /// Outside that window the time itself would be refused and could hide the reason under test.
    /// </summary>
    private const string Later = "Sunday, 27 December 2026 08:00:00";
    /// <summary>
    /// Well formed at 32 hex digits, so its row gets past the check that calls 'me' malformed and
    /// is refused because no such player exists.
    /// </summary>
    private const string Nobody = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Columns are method, path, body (null sends none), status and a fragment of the reason.
    /// Several limits are probed one step outside: 25 letters against 24, 2147483648 against
    /// int.MaxValue, 501 characters against 500. The nested name is well-formed JSON five objects
    /// deep, yet the expected answer calls it invalid. In the $$ strings {id} stays literal until
    /// the test replaces it, while {{Later}} is filled in here. The body "big" and the prefix
    /// "text/plain:" are markers the test expands.
    /// </summary>
    public static TheoryData<string, string, string?, int, string> Cases => new()
    {
        { "POST", "/v1/players", """{"name":""}""", 400, "name must be 1 to 24 characters long" },
        { "POST", "/v1/players", """{"name":"   "}""", 400, "name must not be blank" },
        { "POST", "/v1/players", """{"name":"ABCDEFGHIJKLMNOPQRSTUVWXY"}""", 400, "name must be 1 to 24 characters long" },
        { "POST", "/v1/players", """{"name":"A\u0007"}""", 400, "must not hold control characters" },
        { "POST", "/v1/players", """{"name":5}""", 400, "name must be a string" },
        { "POST", "/v1/players", "{}", 400, "name is missing" },
        { "POST", "/v1/players", """{"name":"A","admin":true}""", 400, "unknown field 'admin'" },
        { "POST", "/v1/players", "[1]", 400, "the body must be a JSON object" },
        { "POST", "/v1/players", """{"name":""", 400, "the body is not valid JSON" },
        { "POST", "/v1/players", """{"name":{"a":{"b":{"c":{"d":1}}}}}""", 400, "the body is not valid JSON" },
        { "POST", "/v1/players", "text/plain:name=A", 415, "the body must be JSON" },
        { "POST", "/v1/players", "big", 413, "at most 16384 bytes" },
        { "PUT", "/v1/players/{id}", """{"name":""}""", 400, "name must be 1 to 24" },
        { "POST", "/v1/players/{id}/scores", """{"score":-1}""", 400, "score must be a whole number from 0 to 2147483647" },
        { "POST", "/v1/players/{id}/scores", """{"score":2147483648}""", 400, "score must be a whole number from 0 to 2147483647" },
        { "POST", "/v1/players/{id}/scores", """{"score":1.5}""", 400, "score must be a whole number" },
        { "POST", "/v1/players/{id}/scores", """{"score":"5"}""", 400, "score must be a whole number" },
        { "POST", "/v1/players/{id}/scores", null, 415, "the body must be JSON" },
        { "POST", "/v1/players/{id}/achievements/busdash-achieve-10", null, 404, "unknown achievement 'busdash-achieve-10'" },
        { "POST", "/v1/notifications", $$"""{"include_player_ids":["{id}"],"send_after":"{{Later}}"}""", 400, "contents is missing" },
        { "POST", "/v1/notifications", $$"""{"contents":{"de":"Hallo"},"include_player_ids":["{id}"],"send_after":"{{Later}}"}""", 400, "contents must hold an \"en\" text" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"{{new string('x', 501)}}"},"include_player_ids":["{id}"],"send_after":"{{Later}}"}""", 400, "contents.en must be 0 to 500 characters long" },
        { "POST", "/v1/notifications", $$"""{"contents":{"EN":"Hi"},"include_player_ids":["{id}"],"send_after":"{{Later}}"}""", 400, "contents has a bad or repeated key 'EN'" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"Hi"},"data":{"coins":500},"include_player_ids":["{id}"],"send_after":"{{Later}}"}""", 400, "data.coins must be a string" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"Hi"},"include_player_ids":[],"send_after":"{{Later}}"}""", 400, "include_player_ids must be a list of 1 to 10 player ids" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"Hi"},"include_player_ids":"{id}","send_after":"{{Later}}"}""", 400, "include_player_ids must be a list" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"Hi"},"include_player_ids":["me"],"send_after":"{{Later}}"}""", 400, "malformed player id 'me'" },
        { "POST", "/v1/notifications", $$"""{"contents":{"en":"Hi"},"include_player_ids":["{{Nobody}}"],"send_after":"{{Later}}"}""", 400, "include_player_ids names no player" },
        { "POST", "/v1/notifications", """{"contents":{"en":"Hi"},"include_player_ids":["{id}"],"send_after":"soon"}""", 400, "send_after must be a UTC time" },
        { "POST", "/v1/notifications", """{"contents":{"en":"Hi"},"include_player_ids":["{id}"],"send_after":"2026-12-25T10:00:00"}""", 400, "send_after must be a UTC time" },
        { "POST", "/v1/notifications", """{"contents":{"en":"Hi"},"include_player_ids":["{id}"],"send_after":"Sunday, 24 December 2028 08:00:00"}""", 400, "send_after must lie between 1 day before and 400 days after now" },
        { "POST", "/v1/notifications", """{"contents":{"en":"Hi"},"include_player_ids":["{id}"],"send_after":"Tuesday, 22 December 2026 08:00:00"}""", 400, "send_after must lie between" },
        { "POST", "/v1/players/{id}/notifications/1/read", null, 404, "marked delivered or opened, not 'read'" },
        { "POST", "/v1/players/{id}/notifications/abc/opened", null, 404, "the player has no notification 'abc'" },
        { "POST", "/v1/players/{id}/notifications/99/opened", null, 404, "the player has no notification '99'" },
        { "GET", "/v1/nothing", null, 404, "Not Found" },
        { "DELETE", "/v1/players/{id}", null, 405, "Method Not Allowed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_is_refused_with_its_status_and_reason(string method, string path, string? body, int status, string reason)
    {
        // A service and a player for each row keep one row's stored data out of the next.
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        string contentType = "application/json";
        // The prefix sets the type and is cut off: "text/plain:name=A" goes out as name=A with
        // content type text/plain.
        if (body is not null && body.StartsWith("text/plain:", StringComparison.Ordinal))
            (contentType, body) = ("text/plain", body["text/plain:".Length..]);
        // The name alone takes 17 * 1024 = 17408 bytes, above the 16384 a body may have, so the
        // size limit must answer (413) before the rule on name length (400).
        if (body == "big")
            body = JsonSerializer.Serialize(new { name = new string('x', 17 * 1024) });

        (HttpStatusCode answered, JsonElement answer) = await service.SendRaw(new HttpMethod(method), path.Replace("{id}", id, StringComparison.Ordinal), token, body?.Replace("{id}", id, StringComparison.Ordinal), contentType);

        Assert.Equal(status, (int)answered);
        // Holds also where no endpoint takes the request, as in the 404 for /v1/nothing and the
        // 405 for DELETE.
        Assert.Equal("application/problem+json", service.LastMediaType);
        Assert.Contains(reason, Problems.Reason(answer, answered), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_player_may_not_pile_up_more_than_50_waiting_notifications()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        var post = new { contents = new { en = "Hi" }, include_player_ids = new[] { id }, send_after = Later };
        // Each post must be accepted, otherwise fewer than 50 would wait and the next one would
        // not meet the limit.
        for (int i = 0; i < 50; i++)
            Assert.Equal(HttpStatusCode.Created, (await service.Send(HttpMethod.Post, "/v1/notifications", token, post)).Status);

        (HttpStatusCode status, JsonElement answer) = await service.Send(HttpMethod.Post, "/v1/notifications", token, post);
        // The 51st post is the same valid body as the ones before it; the number already waiting
        // is what refuses it, hence 409 and not the 400 of a bad body.
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Contains("at most 50 notifications waiting", Problems.Reason(answer, status), StringComparison.Ordinal);
    }
}
