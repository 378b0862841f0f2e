/*
 * Drives the engine's online clients over HTTP, mostly against a ServiceServer that
 * InitializeAsync starts on a database in a temporary folder. Clients builds an OnlineServices
 * whose credentials file lies in that same folder, so clients made one after another in a test act
 * as one installation. Answer awaits a call that should succeed, while tests of failures await
 * Completion themselves and read Status and Error. HostileServer replaces the real server where
 * the answer must be garbled, missing or malformed. The last test goes through a whole headless
 * game instead.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Service;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The engine's clients of the game's service, against the real server on a free loopback port.</summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The test framework ends it through IAsyncLifetime.DisposeAsync, which disposes the folder.")]
public sealed class OnlineServicesTests : IAsyncLifetime
{
    private readonly TempDir dir = new();
    /// <summary>
    /// Set by InitializeAsync, which the test framework awaits before each test body, so it is not
    /// null there.
    /// </summary>
    private RunningServer server = null!;

    private string CredentialsPath => dir.File("player.cfg");

    public async Task InitializeAsync() =>
        server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = dir.File("services.db") });

    /// <summary>
    /// The order matters: the server stops first, then the pooled SQLite connections are closed,
    /// because they can hold the database file open and keep the folder from being deleted on some
    /// systems.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        dir.Dispose();
    }

    /// <summary>
    /// Without an address the client talks to the real server. The service name is EmbeddedHost
    /// even for a hostile address, so credentials stored under that name are accepted for either
    /// server.
    /// </summary>
    private OnlineServices Clients(string? address = null, double timeoutSeconds = 10) =>
        new(address ?? server.Address, DeploymentSettings.EmbeddedHost, TimeSpan.FromSeconds(timeoutSeconds), new CredentialsFile(CredentialsPath));

    /// <summary>
    /// Fails the test with the call's name and reason if it ended in an error, so callers can use
    /// the value without a null check.
    /// </summary>
    private static async Task<T> Answer<T>(ServiceCall<T> call) where T : class
    {
        await call.Completion;
        Assert.True(call.Error is null, $"{call.What}: {call.Error}");
        return call.Value!;
    }

    [Fact]
    public async Task A_signed_in_installation_keeps_its_player_and_plays_every_service()
    {
        // The first client is disposed before the second is built, so the player can reach the
        // second only through the credentials file.
        using (OnlineServices first = Clients())
        {
            PlayerCredentials signedIn = await Answer(first.Players.SignIn("Ann"));
            Assert.Same(signedIn, first.Players.Credentials);
            // The token must stay out of the text form, which could easily end up in a log or a
            // message.
            Assert.DoesNotContain(signedIn.Token, signedIn.ToString(), StringComparison.Ordinal);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialsPath));
        }
        using OnlineServices clients = Clients();
        PlayerCredentials me = clients.Players.Credentials!;
        // Signing in while credentials are held gives back the same object, so no second player is
        // made.
        Assert.Same(me, await Answer(clients.Players.SignIn("Ann")));

        Assert.Equal(new ScoreResult(700, true, 1), await Answer(clients.Leaderboard.SubmitScore(700)));
        // A lower score does not replace the best: the answer still says 700, now with the flag
        // false.
        Assert.Equal(new ScoreResult(700, false, 1), await Answer(clients.Leaderboard.SubmitScore(400)));
        LeaderboardPage page = await Answer(clients.Leaderboard.Top());
        Assert.Equal([new LeaderboardRow(1, "Ann", 700)], page.Top);
        Assert.Equal(new LeaderboardRow(1, "Ann", 700), page.Own);

        AchievementState unlocked = await Answer(clients.Leaderboard.Unlock("busdash-achieve-02"));
        Assert.True(unlocked.NewlyUnlocked && unlocked.Unlocked && unlocked.UnlockedAt is not null);
        Assert.False((await Answer(clients.Leaderboard.Unlock("busdash-achieve-02"))).NewlyUnlocked);
        Assert.Equal(["busdash-achieve-02"], (await Answer(clients.Leaderboard.Achievements())).Achievements.Where(a => a.Unlocked).Select(a => a.Id));

        // One minute in the past makes the notification due at once. The invariant culture keeps
        // the day and month names in English whatever the machine's language.
        string now = DateTime.UtcNow.AddMinutes(-1).ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        var payload = new NotificationPayload(new Dictionary<string, string> { ["en"] = "Come back" }, new Dictionary<string, string> { ["coins"] = "500" }, [me.PlayerId], now);
        long id = Assert.Single((await Answer(clients.Notifications.Post(payload))).Ids);
        ScheduledNotification due = Assert.Single((await Answer(clients.Notifications.Due())).Notifications);
        Assert.Equal((id, "500", "scheduled"), (due.Id, due.Data!["coins"], due.Status));
        Assert.Equal("opened", (await Answer(clients.Notifications.MarkOpened(id))).Status);
        // Opening the notification takes it off the scheduled list, so nothing is left there.
        Assert.Empty((await Answer(clients.Notifications.Scheduled())).Notifications);
    }

    [Fact]
    public async Task Failures_are_results_with_their_reasons_never_exceptions()
    {
        using OnlineServices off = new(null, DeploymentSettings.NoHost, TimeSpan.FromSeconds(10), new CredentialsFile(CredentialsPath));
        // Without an address there is nothing to wait for, so the call is already finished when
        // SignIn returns, and the test reads it without awaiting.
        ServiceCall<PlayerCredentials> offline = off.Players.SignIn("Ann");
        Assert.True(offline.IsDone);
        Assert.Contains("offline", offline.Error, StringComparison.Ordinal);

        using OnlineServices clients = Clients();
        ServiceCall<ScoreResult> unsigned = clients.Leaderboard.SubmitScore(5);
        Assert.Equal((true, "not signed in"), (unsigned.IsDone, unsigned.Error));

        PlayerCredentials me = await Answer(clients.Players.SignIn("Ann"));
        ServiceCall<ScoreResult> refused = clients.Leaderboard.SubmitScore(-5);
        await refused.Completion;
        // The error joins the HTTP status with the reason the service gave, and Status holds the
        // number alone.
        Assert.Equal((400, "HTTP 400: score must be a whole number from 0 to 2147483647"), (refused.Status, refused.Error));
        ServiceCall<AchievementState> unknown = clients.Leaderboard.Unlock("no-such");
        await unknown.Completion;
        Assert.Equal(404, unknown.Status);

        using var hostile = new HostileServer();
        // The length of 5 matches the body, so the answer arrives whole with status 200 and only
        // reading it as a leaderboard page can fail.
        hostile.Route("/v1/leaderboard", "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
        // Never answers; the wait ends only when the token is cancelled.
        hostile.Route("/v1/players", async (_, token) => await Task.Delay(Timeout.Infinite, token));
        // Writes the credentials before the client is built, so it starts signed in and need not
        // use the sign-up route, which would hang.
        await File.WriteAllTextAsync(CredentialsPath, $"service = embedded\nplayer-id = {me.PlayerId}\ntoken = {me.Token}\n");
        // Only the silent server gets the short timeout, so a busy machine cannot turn a garbled answer into a timeout.
        using OnlineServices patient = Clients(hostile.Address, timeoutSeconds: 10);
        ServiceCall<LeaderboardPage> garbled = patient.Leaderboard.Top();
        await garbled.Completion;
        Assert.Contains("cannot be read", garbled.Error, StringComparison.Ordinal);
        // With stored credentials SignIn would be answered from them. Deleting the file forces a
        // real request to the silent route.
        File.Delete(CredentialsPath);
        using OnlineServices silent = Clients(hostile.Address, timeoutSeconds: 0.5);
        ServiceCall<PlayerCredentials> timedOut = silent.Players.SignIn("Ann");
        await timedOut.Completion;
        // Status 0 marks a call that ended without any HTTP answer.
        Assert.Equal((0, "timed out after 0.5 s"), (timedOut.Status, timedOut.Error));
        Assert.Null(silent.Players.Credentials);
    }

    /// <summary>Each row: the player_id and token a service answers a sign-up with, not of the form the service issues.</summary>
    [Theory]
    [InlineData("../leaderboard?x=", "q3Vi7Jg9_Mc-2dLbR2hWyO7yUa2rSsKxPbKgKcMmEb3")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "q3Vi7Jg9_Mc-2dLbR2hWyO7yUa2rSsKxPbKgKcMmEb3")]
    [InlineData("0123456789abcdef0123456789abcdef", "token\r\nX-Injected: 1")]
    public async Task A_sign_up_answered_with_credentials_of_another_form_fails_and_keeps_nothing(string id, string token)
    {
        using var hostile = new HostileServer();
        string body = System.Text.Json.JsonSerializer.Serialize(new { player_id = id, token, name = "Ann" });
        // The character count serves as the byte count because the serializer escapes line breaks
        // and anything outside ASCII.
        hostile.Route("/v1/players", $"HTTP/1.1 201 Created\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
        using OnlineServices clients = Clients(hostile.Address);

        ServiceCall<PlayerCredentials> signIn = clients.Players.SignIn("Ann");
        await signIn.Completion;

        Assert.Contains("cannot be read (player_id or token is not of the form the service issues)", signIn.Error, StringComparison.Ordinal);
        Assert.Null(clients.Players.Credentials);
        // Nothing may reach the disk either, or the next start would load the rejected
        // credentials.
        Assert.False(File.Exists(CredentialsPath));
    }

    [Fact]
    public void Credentials_are_kept_for_the_service_that_issued_them_only()
    {
        var file = new CredentialsFile(CredentialsPath);
        file.Save(new PlayerCredentials("https://services.example.com", "0123456789abcdef0123456789abcdef", "secret"));

        Assert.Null(file.Load(DeploymentSettings.EmbeddedHost));
        Assert.Equal("secret", file.Load("https://services.example.com")!.Token);
        // An entry with an empty player id and no token must load as no credentials at all, not as
        // a half-filled player.
        File.WriteAllText(CredentialsPath, "service = embedded\nplayer-id =\n");
        Assert.Null(file.Load(DeploymentSettings.EmbeddedHost));
    }

    [Fact]
    public void A_headless_frame_waits_for_the_calls_in_flight_so_their_answers_come_on_the_next_frame()
    {
        using var game = new GameRunner(embeddedService: true);
        HeadlessHost host = game.Launch();
        Assert.False(game.Engine.Online.Players.IsSignedIn);
        ServiceCall<PlayerCredentials> call = game.Engine.Online.Players.SignIn("Ann");

        // A single step is enough: the frame waits for the sign-in, so the checks below need no
        // awaiting or polling.
        host.Step();

        Assert.True(call.IsDone);
        Assert.Null(call.Error);
        Assert.True(game.Engine.Online.Players.IsSignedIn);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "player.cfg")));
        // Reads the token from the finished call and looks for it in every line the game logged.
        Assert.DoesNotContain(game.Log, l => l.Contains(call.Value!.Token, StringComparison.Ordinal));
    }
}
