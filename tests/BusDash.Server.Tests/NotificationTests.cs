/*
 * Follows notifications from posting to opening, through the HTTP endpoints and as a signed-in
 * player. A notification is scheduled for a time, turns up under /due once the service's clock
 * reaches it, and is then marked delivered and opened. Tests move that clock by hand, so due times
 * and mark times are exact. SendAfter writes the time a post carries, and List reads either list
 * back.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

public sealed class NotificationTests
{
    /// <summary>
    /// Writes the time in UTC with English day and month names whatever the machine's culture, as
    /// in "Thursday, 24 December 2026 10:00:00". Fractions of a second are dropped.
    /// </summary>
    private static string SendAfter(DateTimeOffset t) => t.UtcDateTime.ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    [Fact]
    public async Task Posted_notifications_are_listed_come_due_in_time_and_are_marked_delivered_then_opened()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        DateTimeOffset now = service.Clock.Now;
        // Posted first though due last, so the order checked below has to come from the send time
        // and not from the order of posting.
        var later = new { contents = new { en = "Your bus misses you" }, include_player_ids = new[] { id }, send_after = SendAfter(now.AddHours(48)) };
        var sooner = new { data = new { coins = "500" }, contents = new { en = "500 coins are waiting" }, include_player_ids = new[] { id }, send_after = SendAfter(now.AddHours(2)) };

        (HttpStatusCode posted, JsonElement answer) = await service.Send(HttpMethod.Post, "/v1/notifications", token, later);
        Assert.Equal(HttpStatusCode.Created, posted);
        Assert.Equal(1, answer.GetProperty("recipients").GetInt32());
        long soonerId = (await service.Send(HttpMethod.Post, "/v1/notifications", token, sooner)).Body.GetProperty("ids")[0].GetInt64();

        JsonElement[] scheduled = await List(service, $"/v1/players/{id}/notifications", token);
        Assert.Equal(["500 coins are waiting", "Your bus misses you"], scheduled.Select(n => n.GetProperty("contents").GetProperty("en").GetString()));
        // Two hours after the clock's start at eight: the written-out time comes back as UTC with
        // milliseconds.
        Assert.Equal("2026-12-24T10:00:00.000Z", scheduled[0].GetProperty("send_after").GetString());
        Assert.Equal("500", scheduled[0].GetProperty("data").GetProperty("coins").GetString());
        Assert.Empty(await List(service, $"/v1/players/{id}/notifications/due", token));

        // Moves to exactly the send time, which already counts as due. The other notification is
        // still 46 hours away.
        service.Clock.Advance(TimeSpan.FromHours(2));
        JsonElement[] due = await List(service, $"/v1/players/{id}/notifications/due", token);
        Assert.Equal([soonerId], due.Select(n => n.GetProperty("id").GetInt64()));

        JsonElement delivered = (await service.Send(HttpMethod.Post, $"/v1/players/{id}/notifications/{soonerId}/delivered", token)).Body;
        Assert.Equal("delivered", delivered.GetProperty("status").GetString());
        // Delivered is not opened: the notification stays on offer until the player opens it.
        JsonElement onOffer = Assert.Single(await List(service, $"/v1/players/{id}/notifications/due", token));
        Assert.Equal((soonerId, "delivered"), (onOffer.GetProperty("id").GetInt64(), onOffer.GetProperty("status").GetString()));
        // Down from two to one: a delivered notification leaves this list although it is still
        // under /due.
        Assert.Single(await List(service, $"/v1/players/{id}/notifications", token));

        service.Clock.Advance(TimeSpan.FromMinutes(5));
        JsonElement opened = (await service.Send(HttpMethod.Post, $"/v1/players/{id}/notifications/{soonerId}/opened", token)).Body;
        // Opening five minutes later sets its own time and leaves the delivery time as it was.
        Assert.Equal(("opened", "2026-12-24T10:00:00.000Z", "2026-12-24T10:05:00.000Z"),
            (opened.GetProperty("status").GetString(), opened.GetProperty("delivered_at").GetString(), opened.GetProperty("opened_at").GetString()));
        Assert.Equal("500", opened.GetProperty("data").GetProperty("coins").GetString());
        Assert.Empty(await List(service, $"/v1/players/{id}/notifications/due", token));
    }

    /// <summary>A mark made again, as a client does whose answer was lost, keeps the first mark's time; opening a notification never delivered delivers it too.</summary>
    [Theory]
    [InlineData(new[] { "opened", "opened" }, 0, 0)]
    [InlineData(new[] { "delivered", "opened", "opened", "delivered" }, 0, 1)]
    [InlineData(new[] { "delivered", "delivered", "opened" }, 0, 2)]
    public async Task Marks_made_again_change_nothing(string[] marks, int deliveredAtMark, int openedAtMark)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        DateTimeOffset start = service.Clock.Now;
        // Scheduled for the present moment, so it is due at once and the clock need not move
        // before the first mark.
        var due = new { contents = new { en = "Hello" }, include_player_ids = new[] { id }, send_after = SendAfter(start) };
        long notification = (await service.Send(HttpMethod.Post, "/v1/notifications", token, due)).Body.GetProperty("ids")[0].GetInt64();

        JsonElement last = default;
        foreach (string mark in marks)
        {
            (HttpStatusCode status, last) = await service.Send(HttpMethod.Post, $"/v1/players/{id}/notifications/{notification}/{mark}", token);
            Assert.Equal(HttpStatusCode.OK, status);
            // One minute a mark, so mark n is made n minutes after the start and a time in the
            // answer tells which mark set it. In the second row delivery is set at 0 and opening
            // at 1; the repeats at 2 and 3 change neither.
            service.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        // Turns a mark's index into the text the service answers with: mark 1 is one minute after
        // the start.
        string At(int mark) => start.AddMinutes(mark).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // The last answer is compared, so a "delivered" arriving after "opened" must not set the
        // status back.
        Assert.Equal(("opened", At(deliveredAtMark), At(openedAtMark)),
            (last.GetProperty("status").GetString(), last.GetProperty("delivered_at").GetString(), last.GetProperty("opened_at").GetString()));
        Assert.Empty(await List(service, $"/v1/players/{id}/notifications/due", token));
    }

    [Fact]
    public async Task A_player_neither_schedules_for_nor_marks_the_notifications_of_another()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        (string otherId, string otherToken) = await service.SignIn();
        var mine = new { contents = new { en = "Hello" }, include_player_ids = new[] { id }, send_after = SendAfter(service.Clock.Now) };
        // The same notification except for its recipient, so the refusal can only be due to whom
        // it is for.
        var theirs = mine with { include_player_ids = new[] { otherId } };

        Assert.Equal(HttpStatusCode.Forbidden, (await service.Send(HttpMethod.Post, "/v1/notifications", token, theirs)).Status);
        long notification = (await service.Send(HttpMethod.Post, "/v1/notifications", token, mine)).Body.GetProperty("ids")[0].GetInt64();
        (HttpStatusCode status, JsonElement body) = await service.Send(HttpMethod.Post, $"/v1/players/{otherId}/notifications/{notification}/opened", otherToken);
        // The other player uses their own path and token with an id that is not theirs, and gets
        // the same answer as for a notification that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Contains("no notification", Problems.Reason(body, status), StringComparison.Ordinal);
        // The refused post must have stored nothing for the other player.
        Assert.Empty(await List(service, $"/v1/players/{otherId}/notifications", otherToken));
        // The failed mark must not have touched the owner's notification.
        Assert.Equal("scheduled", (await List(service, $"/v1/players/{id}/notifications", token))[0].GetProperty("status").GetString());
    }

    /// <summary>
    /// Expects 200 before reading the body, so an error answer fails on its status and not on a
    /// missing property. The service's order is kept, which the order check above needs.
    /// </summary>
    private static async Task<JsonElement[]> List(ServiceUnderTest service, string path, string token)
    {
        (HttpStatusCode status, JsonElement body) = await service.Send(HttpMethod.Get, path, token);
        Assert.Equal(HttpStatusCode.OK, status);
        return [.. body.GetProperty("notifications").EnumerateArray()];
    }
}
