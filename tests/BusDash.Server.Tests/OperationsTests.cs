/*
 * Drives a running service over HTTP, as operator and as players, to check the operator's
 * notifications and the database backups. Each test starts its own service through
 * OperatorTokenTests.StartAsync, acts with the operator's token, and reads the outcome back from
 * the player's side, the backup folder or the listing. Time moves by hand: the service starts at
 * 2026-12-24 08:00 UTC, so the dates in request bodies and the names of backup files depend on how
 * far a test has advanced its clock. Scheduled backups are made by a worker and have to be waited
 * for.
 */
using System.Net;
using System.Text.Json;
using BusDash.Service.Operations;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace BusDash.Server.Tests;

/// <summary>The operator's notification to every player, and backups of the live database on request and by schedule.</summary>
public sealed class OperationsTests
{
    private const string Token = OperatorTokenTests.Token;

    /// <summary>
    /// Reads the English texts waiting for a player, with that player's own token and in the order
    /// the service lists them. It can rely on an "en" text because the service refuses a
    /// notification without one.
    /// </summary>
    private static async Task<string[]> Waiting(ServiceUnderTest service, (string Id, string Token) player) =>
        [.. (await service.Send(HttpMethod.Get, $"/v1/players/{player.Id}/notifications", player.Token)).Body.GetProperty("notifications").EnumerateArray()
            .Select(n => n.GetProperty("contents").GetProperty("en").GetString()!)];

    /// <summary>
    /// Five players cover the ways to be picked or left out: Idle was last active before the time
    /// asked for, Scorer and Fresh from it on, Full has no room left, and Banned is excluded even
    /// when no time is given.
    /// </summary>
    [Fact]
    public async Task A_notification_reaches_every_player_or_those_active_since_a_time_but_not_the_banned_nor_the_full()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (string, string) idle = await service.SignIn("Idle"), full = await service.SignIn("Full"), banned = await service.SignIn("Banned");
        // The first three players signed in a month before since. Scorer and Fresh then act at
        // exactly since, as the clock stands still, so the bound includes its own moment.
        service.Clock.Advance(TimeSpan.FromDays(30));
        DateTimeOffset since = service.Clock.Now;
        (string, string) scorer = await service.SignIn("Scorer");
        await service.Send(HttpMethod.Post, $"/v1/players/{scorer.Item1}/scores", scorer.Item2, new { score = 10 });
        (string, string) fresh = await service.SignIn("Fresh");
        // These are due on 30 January, a week after the clock's 23 January, so all fifty are still
        // waiting when the test ends.
        for (int i = 0; i < 50; i++)
        {
            await service.Send(HttpMethod.Post, "/v1/notifications", full.Item2,
                new { contents = new { en = $"mine {i}" }, include_player_ids = new[] { full.Item1 }, send_after = "2027-01-30T00:00:00Z" });
        }
        await service.Send(HttpMethod.Post, $"/v1/operator/players/{banned.Item1}/ban", Token);

        (HttpStatusCode status, JsonElement recent) = await service.Send(HttpMethod.Post, "/v1/operator/notifications", Token,
            new { contents = new { en = "Welcome back" }, active_since = since.ToString("O", System.Globalization.CultureInfo.InvariantCulture) });

        Assert.Equal(HttpStatusCode.Created, status);
        // The full player scheduled its own since then: it is active, and left out for having fifty waiting.
        Assert.Equal((2, 1), (recent.GetProperty("recipients").GetInt32(), recent.GetProperty("full").GetInt32()));
        Assert.Equal(["Welcome back"], await Waiting(service, scorer));
        Assert.Equal(["Welcome back"], await Waiting(service, fresh));
        Assert.Empty(await Waiting(service, idle));

        // Without active_since Idle joins Scorer and Fresh, which makes three recipients. The
        // clock stands at 2027-01-23 08:00, so send_after is exactly one day ahead.
        JsonElement everyone = (await service.Send(HttpMethod.Post, "/v1/operator/notifications", Token,
            new { contents = new { en = "Big race", de = "Großes Rennen" }, data = new { coins = "500" }, send_after = "2027-01-24T08:00:00Z" })).Body;

        Assert.Equal((3, 1), (everyone.GetProperty("recipients").GetInt32(), everyone.GetProperty("full").GetInt32()));
        Assert.Equal(["Big race"], await Waiting(service, idle));
        Assert.Empty(await Waiting(service, banned));
        // Still 50 and not 51: a full player is passed over, and none of its own notifications is
        // dropped to make room.
        Assert.Equal(50, (await Waiting(service, full)).Length);
        // Brings the clock to exactly send_after, which already counts as due.
        service.Clock.Advance(TimeSpan.FromDays(1));
        JsonElement due = (await service.Send(HttpMethod.Get, $"/v1/players/{idle.Item1}/notifications/due", idle.Item2)).Body.GetProperty("notifications")[0];
        // The German text and the data must travel with the notification, not just the English
        // text that Waiting reads.
        Assert.Equal(("Großes Rennen", "500"), (due.GetProperty("contents").GetProperty("de").GetString(), due.GetProperty("data").GetProperty("coins").GetString()));
    }

    /// <summary>Each row: a body, and the reason it is refused.</summary>
    [Theory]
    [InlineData("""{"contents":{"de":"Hallo"}}""", "contents must hold an \"en\" text")]
    [InlineData("""{"contents":{"en":"Hi"},"send_after":"2030-01-01T00:00:00Z"}""", "send_after must lie between 1 day before and 400 days after now")]
    [InlineData("""{"contents":{"en":"Hi"},"active_since":"2027-01-01T00:00:00Z"}""", "active_since must not lie after now")]
    [InlineData("""{"contents":{"en":"Hi"},"active_since":"yesterday"}""", "active_since must be a UTC time")]
    [InlineData("""{"contents":{"en":"Hi"},"include_player_ids":[]}""", "unknown field 'include_player_ids'")]
    public async Task A_bad_notification_is_refused_and_sent_to_nobody(string body, string reason)
    {
        // The clock stands at 2026-12-24 here, so 2027-01-01 in the rows is eight days ahead, and
        // 2030 lies beyond the 400 days.
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (string, string) player = await service.SignIn();

        (HttpStatusCode status, JsonElement problem) = await service.SendRaw(HttpMethod.Post, "/v1/operator/notifications", Token, body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.StartsWith(reason, Problems.Reason(problem, HttpStatusCode.BadRequest), StringComparison.Ordinal);
        // An accepted notification without active_since would reach this player, so the empty list
        // shows that nothing was stored before the refusal.
        Assert.Empty(await Waiting(service, player));
    }

    [Fact]
    public async Task A_backup_is_a_whole_copy_named_by_its_time_and_the_oldest_beyond_the_kept_go()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync(o => o with { Backups = new BackupSettings { Keep = 2 } });
        (string id, string token) = await service.SignIn("Saved");
        await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 700 });
        string folder = Path.Combine(Path.GetDirectoryName(service.DatabasePath)!, "backups");

        var made = new List<string>();
        // The clock moves 90 minutes after each backup, giving 08:00, 09:30 and 11:00. Without
        // that step the second request would meet the name of the first and be refused.
        for (int i = 0; i < 3; i++)
        {
            (HttpStatusCode status, JsonElement backup) = await service.Send(HttpMethod.Post, "/v1/operator/backups", Token);
            Assert.Equal(HttpStatusCode.Created, status);
            made.Add(backup.GetProperty("file").GetString()!);
            service.Clock.Advance(TimeSpan.FromHours(1.5));
        }

        // The name is the UTC time to the millisecond in a fixed width, so sorting names by
        // ordinal also sorts them by time.
        Assert.Equal(["services-20261224T080000.000Z.db", "services-20261224T093000.000Z.db", "services-20261224T110000.000Z.db"], made);
        // Keep is 2, so the 08:00 file is gone. The exact list also shows that no temporary file
        // was left beside the two.
        Assert.Equal(made[1..], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        JsonElement listed = (await service.Send(HttpMethod.Get, "/v1/operator/backups", Token)).Body;
        // The listing runs newest first, the reverse of the sorted folder above.
        Assert.Equal([made[2], made[1]], listed.GetProperty("backups").EnumerateArray().Select(b => b.GetProperty("file").GetString()));
        Assert.Equal(folder, listed.GetProperty("folder").GetString());
        // Read-only mode keeps the check from changing the copy. Without pooling the connection
        // lets go of the file at the end of the block, before the test looks for a -wal file.
        using (var copy = new SqliteConnection($"Data Source={Path.Combine(folder, made[2])};Mode=ReadOnly;Pooling=False"))
        {
            await copy.OpenAsync();
            using SqliteCommand read = copy.CreateCommand();
            read.CommandText = "SELECT p.name || ' ' || s.score FROM players p JOIN scores s ON s.player_id = p.id; ";
            // One player with one score gives a single joined row, so both tables reached the copy
            // and still fit together.
            Assert.Equal("Saved 700", await read.ExecuteScalarAsync());
            // SQLite's own check answers with the single text ok when it finds no damage in the
            // file.
            read.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", await read.ExecuteScalarAsync());
        }
        // The copy must be complete in one file; with a -wal beside it, an operator who moved the
        // .db alone could lose data.
        Assert.False(File.Exists(Path.Combine(folder, made[2]) + "-wal"));
    }

    /// <summary>
    /// The clock stands still in this test, so both requests arrive at the same file name.
    /// </summary>
    [Fact]
    public async Task A_backup_of_a_moment_already_backed_up_is_refused_and_a_broken_one_is_cleared()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        string folder = Path.Combine(Path.GetDirectoryName(service.DatabasePath)!, "backups");
        Directory.CreateDirectory(folder);
        // The leftover bears the day before, so the new backup does not simply overwrite it: it
        // has to be cleared away as a step of its own.
        await File.WriteAllTextAsync(Path.Combine(folder, "services-20261223T080000.000Z.db.tmp"), "cut off by a crash");

        Assert.Equal(HttpStatusCode.Created, (await service.Send(HttpMethod.Post, "/v1/operator/backups", Token)).Status);
        (HttpStatusCode again, JsonElement problem) = await service.Send(HttpMethod.Post, "/v1/operator/backups", Token);

        Assert.Equal(HttpStatusCode.Conflict, again);
        Assert.Contains("is there already: services-20261224T080000.000Z.db", Problems.Reason(problem, HttpStatusCode.Conflict), StringComparison.Ordinal);
        // One file remains: the refused request left no temporary file behind.
        Assert.Equal(["services-20261224T080000.000Z.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// With six hours between backups the timeline is: 08:00 the first, 13:00 one on request, 14:00
    /// nothing, 19:00 and 01:00 by schedule.
    /// </summary>
    [Fact]
    public async Task Backups_are_made_by_schedule_on_the_servers_clock_counting_from_the_newest()
    {
        // The schedule follows this clock, which moves only through Advance, so no backup falls
        // due while the test is waiting.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync(o => o with
        {
            Clock = clock,
            Backups = new BackupSettings { Interval = TimeSpan.FromHours(6), Keep = 3 },
        });
        async Task<string[]> Listed() => [.. (await service.Send(HttpMethod.Get, "/v1/operator/backups", Token)).Body.GetProperty("backups").EnumerateArray().Select(b => b.GetProperty("file").GetString()!)];
        async Task Become(params string[] expected)
        {
            // The schedule runs on a worker: its backup, and the pruning after it, are waited for within a bound.
            DateTime until = DateTime.UtcNow.AddSeconds(30);
            string[] listed;
            // The bound is on the real clock, since the fake one stands still during the loop.
            // After a timeout the last list seen goes into the assertion, and so into the failure
            // message.
            while (!(listed = await Listed()).SequenceEqual(expected) && DateTime.UtcNow < until)
                await Task.Delay(10);
            Assert.Equal(expected, listed);
        }

        // With none yet, the first is made at once.
        await Become("services-20261224T080000.000Z.db");
        clock.Advance(TimeSpan.FromHours(5));
        // 13:00 is one hour short of the interval.
        Assert.Single(await Listed());
        // One made on request moves the next scheduled one on.
        Assert.Equal(HttpStatusCode.Created, (await service.Send(HttpMethod.Post, "/v1/operator/backups", Token)).Status);
        // 14:00 is six hours after the first backup but only one after the newest, so nothing is
        // due. A schedule counting from its own last backup would add one here.
        clock.Advance(TimeSpan.FromHours(1));
        // An extra backup finished late by the worker could slip past this count, but the exact
        // list awaited next would then not match.
        Assert.Equal(2, (await Listed()).Length);
        clock.Advance(TimeSpan.FromHours(5));
        await Become("services-20261224T190000.000Z.db", "services-20261224T130000.000Z.db", "services-20261224T080000.000Z.db");
        // The backup at 01:00 is the fourth and Keep is 3, so the one of 08:00 goes.
        clock.Advance(TimeSpan.FromHours(6));
        await Become("services-20261225T010000.000Z.db", "services-20261224T190000.000Z.db", "services-20261224T130000.000Z.db");
    }
}
