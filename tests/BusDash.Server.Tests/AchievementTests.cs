/*
 * Checks over HTTP that a player's achievements start out locked, that the first post to one
 * unlocks it and stamps the time, and that a repeat post leaves the stamp alone. The single test
 * signs in two players on a fresh service and moves its clock between the two posts, so a
 * rewritten time would show.
 */
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

public sealed class AchievementTests
{
    [Fact]
    public async Task An_achievement_unlocks_once_and_keeps_its_first_time()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        (_, string otherToken) = await service.SignIn();
        string path = $"/v1/players/{id}/achievements";

        JsonElement[] before = [.. (await service.Send(HttpMethod.Get, path, token)).Body.GetProperty("achievements").EnumerateArray()];
        // Assert.All passes on an empty array, so this count is what gives the two checks after it
        // their weight.
        Assert.Equal(10, before.Length);
        Assert.All(before, a => Assert.False(a.GetProperty("unlocked").GetBoolean()));
        Assert.All(before, a => Assert.Matches("^busdash-achieve-[0-9]{2}$", a.GetProperty("id").GetString()));

        (HttpStatusCode status, JsonElement first) = await service.Send(HttpMethod.Post, $"{path}/busdash-achieve-03", token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(first.GetProperty("newly_unlocked").GetBoolean());
        Assert.Equal("2026-12-24T08:00:00.000Z", first.GetProperty("unlocked_at").GetString());

        // With an hour gone by, a repeat that stamped the time again would answer 09:00 instead of
        // 08:00.
        service.Clock.Advance(TimeSpan.FromHours(1));
        JsonElement again = (await service.Send(HttpMethod.Post, $"{path}/busdash-achieve-03", token)).Body;
        Assert.False(again.GetProperty("newly_unlocked").GetBoolean());
        Assert.Equal("2026-12-24T08:00:00.000Z", again.GetProperty("unlocked_at").GetString());

        JsonElement[] after = [.. (await service.Send(HttpMethod.Get, path, token)).Body.GetProperty("achievements").EnumerateArray()];
        Assert.Equal(["busdash-achieve-03"], after.Where(a => a.GetProperty("unlocked").GetBoolean()).Select(a => a.GetProperty("id").GetString()));
        // The path still names the first player, so a valid token of someone else gets 403 rather
        // than 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await service.Send(HttpMethod.Post, $"{path}/busdash-achieve-04", otherToken)).Status);
    }
}
