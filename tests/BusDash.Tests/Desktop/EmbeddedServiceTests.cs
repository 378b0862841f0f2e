using System.Collections.Concurrent;
using System.Net;
using System.Text;
using BusDash.Desktop;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Online;
using BusDash.Service.Store;
using BusDash.Tests.Support;
using Microsoft.Data.Sqlite;

namespace BusDash.Tests.Desktop;

public sealed class EmbeddedServiceTests
{
    /// <summary>
    /// Each call here is made as its server starts, so its limit on the wall clock also runs through the
    /// start (in the process's first server, the compiling of the web stack): with the suite running three
    /// times at once, the first case took 6 s for its two calls, so a 10 s limit could fail a call that
    /// was on its way under more load. A limit is kept so that a server that never answers ends the test.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Starts the embedded service on <paramref name="db"/>, makes one call through the installation's player file, and gives its error (null when it succeeded).</summary>
    private static async Task<string?> OnAServiceOver<T>(string db, DebugLog log, TempDir dir, Func<OnlineServices, ServiceCall<T>> call) where T : class
    {
        using EmbeddedService service = EmbeddedService.Start(null, db, log)!;
        service.Begin();
        using var online = new OnlineServices(service.Address, DeploymentSettings.EmbeddedHost, CallTimeout, new CredentialsFile(dir.File("player.cfg")));
        ServiceCall<T> made = call(online);
        await made.Completion;
        return made.Error;
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_costs_only_the_api_which_refuses_at_once_and_says_why()
    {
        using var dir = new TempDir();
        // A folder where the database file should be: SQLite cannot open it, and it is no damaged file to set aside.
        Directory.CreateDirectory(dir.File("services.db"));
        var lines = new ConcurrentQueue<string>();
        using var log = new DebugLog(null, false, () => 0);
        log.Written += (_, line) => lines.Enqueue(line);

        using EmbeddedService service = EmbeddedService.Start(null, dir.File("services.db"), log)!;
        service.Begin();
        using var online = new OnlineServices(service.Address, DeploymentSettings.EmbeddedHost, CallTimeout, new CredentialsFile(dir.File("player.cfg")));
        ServiceCall<PlayerCredentials> signIn = online.Players.SignIn("Ann");
        await signIn.Completion;

        Assert.Equal(503, signIn.Status);
        Assert.Contains("database cannot be opened", signIn.Error, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith($"the embedded service's database {dir.File("services.db")} cannot be opened (SqliteException", StringComparison.Ordinal));
        Assert.True(Directory.Exists(dir.File("services.db")));
        Assert.False(File.Exists(dir.File("services.db.damaged")));
    }

    /// <summary>Each row: whether an earlier damaged copy and a write-ahead log lie beside the damaged file.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_file_that_is_no_database_is_kept_aside_once_and_a_fresh_database_serves(bool earlierCopy, bool withLog)
    {
        using var dir = new TempDir();
        string db = dir.File("services.db");
        byte[] damaged = new byte[4096];
        new Random(7).NextBytes(damaged);
        await File.WriteAllBytesAsync(db, damaged);
        if (earlierCopy)
        {
            await File.WriteAllTextAsync(db + ".damaged", "an earlier copy");
            await File.WriteAllTextAsync(db + ".damaged-wal", "the earlier copy's log");
        }
        if (withLog)
            await File.WriteAllTextAsync(db + "-wal", "the damaged file's log");
        var lines = new ConcurrentQueue<string>();
        using var log = new DebugLog(null, false, () => 0);
        // Every line but the one that says where the operator console is, as every start says.
        log.Written += (_, line) =>
        {
            if (!line.StartsWith("the operator console: ", StringComparison.Ordinal))
                lines.Enqueue(line);
        };

        Assert.Null(await OnAServiceOver(db, log, dir, online => online.Players.SignIn("Ann")));

        Assert.Equal(damaged, await File.ReadAllBytesAsync(db + ".damaged"));
        Assert.Equal(withLog ? "the damaged file's log" : null, File.Exists(db + ".damaged-wal") ? await File.ReadAllTextAsync(db + ".damaged-wal") : null);
        Assert.False(File.Exists(db + ".damaged-shm"));
        string line = Assert.Single(lines);
        Assert.StartsWith($"the embedded service's database {db} is damaged (", line, StringComparison.Ordinal);
        Assert.EndsWith($"it is kept as {db}.damaged and a fresh one is started.", line, StringComparison.Ordinal);

        // The fresh database opens as one on the next launch, with the player signed in before.
        lines.Clear();
        Assert.Null(await OnAServiceOver(db, log, dir, online => online.Players.Rename("Bo")));
        Assert.Empty(lines);
    }

    [Fact]
    public async Task Calls_made_before_the_server_is_up_wait_for_it()
    {
        using var dir = new TempDir();
        using var log = new DebugLog(null, false, () => 0);
        using EmbeddedService service = EmbeddedService.Start(null, dir.File("services.db"), log)!;
        using var online = new OnlineServices(service.Address, DeploymentSettings.EmbeddedHost, CallTimeout, new CredentialsFile(dir.File("player.cfg")));

        ServiceCall<PlayerCredentials> signIn = online.Players.SignIn("Ann");
        service.Begin();
        await signIn.Completion;

        Assert.Null(signIn.Error);
        Assert.StartsWith("http://127.0.0.1:", service.Address, StringComparison.Ordinal);
    }

    /// <summary>
    /// A database whose header is sound but whose pages past the first are damaged opens, and would be
    /// written into: SQLite's quick check at the opening finds it, and it is kept aside as a file that
    /// is no database is.
    /// </summary>
    [Fact]
    public async Task A_file_damaged_past_its_first_page_fails_the_check_at_opening_and_is_kept_aside_for_a_fresh_database()
    {
        using var dir = new TempDir();
        string db = dir.File("services.db");
        DateTimeOffset now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
        await using (var store = new SqliteServiceStore(db))
        {
            string[] players = [.. Enumerable.Range(0, 1000).Select(i => $"{i:x32}")];
            await Task.WhenAll(players.Select((id, i) => store.CreatePlayerAsync(id, $"Player {i}", [(byte)i, (byte)(i >> 8)], now, CancellationToken.None)));
            await Task.WhenAll(players.Select((id, i) => store.SubmitScoreAsync(id, i * 37, ScoreLimits.None, now, CancellationToken.None)));
        }
        SqliteConnection.ClearAllPools();
        byte[] damaged = await File.ReadAllBytesAsync(db);
        var random = new Random(3);
        // 200 bytes flipped in the file's last quarter, the players' pages, clear of the schema's, which come first.
        for (int i = 0; i < 200; i++)
            damaged[damaged.Length * 3 / 4 + random.Next(damaged.Length / 4)] ^= (byte)random.Next(1, 256);
        await File.WriteAllBytesAsync(db, damaged);
        var lines = new ConcurrentQueue<string>();
        using var log = new DebugLog(null, false, () => 0);
        // Every line but the one that says where the operator console is, as every start says.
        log.Written += (_, line) =>
        {
            if (!line.StartsWith("the operator console: ", StringComparison.Ordinal))
                lines.Enqueue(line);
        };

        Assert.Null(await OnAServiceOver(db, log, dir, online => online.Players.SignIn("Ann")));

        Assert.Equal(damaged, await File.ReadAllBytesAsync(db + ".damaged"));
        string line = Assert.Single(lines);
        Assert.StartsWith($"the embedded service's database {db} is damaged (the database failed SQLite's quick check: ", line, StringComparison.Ordinal);
        Assert.EndsWith($"it is kept as {db}.damaged and a fresh one is started.", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_locked_database_holds_back_only_the_api_and_the_documents_are_served_at_once()
    {
        using var dir = new TempDir();
        string db = dir.File("services.db");
        await using (new SqliteServiceStore(db))
        {
        }
        using var locker = new SqliteConnection($"Data Source={db};Pooling=false");
        await locker.OpenAsync();
        using (SqliteCommand hold = locker.CreateCommand())
        {
            // Another program in a write of its own.
            hold.CommandText = "BEGIN IMMEDIATE;";
            await hold.ExecuteNonQueryAsync();
        }
        using var log = new DebugLog(null, false, () => 0);
        using EmbeddedService service = EmbeddedService.Start(new HostedContent().AddText("/a.xml", "application/xml", "<a/>"), db, log)!;
        service.Begin();
        using var http = new HttpClient { BaseAddress = new Uri(service.Address), Timeout = TimeSpan.FromSeconds(20) };

        Assert.Equal("<a/>", await http.GetStringAsync("/a.xml"));
        using (HttpResponseMessage waiting = await SignIn(http))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, waiting.StatusCode);
            Assert.Equal(OpeningStore.RetryAfter, waiting.Headers.RetryAfter?.Delta);
            Assert.Contains("being opened", await waiting.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        await locker.CloseAsync();
        // The opening, waiting on the lock, goes on as soon as it is let go.
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        HttpStatusCode status;
        do
        {
            using HttpResponseMessage signIn = await SignIn(http);
            status = signIn.StatusCode;
        }
        while (status == HttpStatusCode.ServiceUnavailable && !patience.IsCancellationRequested);
        Assert.Equal(HttpStatusCode.Created, status);
    }

    private static Task<HttpResponseMessage> SignIn(HttpClient http) =>
        http.PostAsync("/v1/players", new StringContent("""{"name":"Ann"}""", Encoding.UTF8, "application/json"));

    [Fact]
    public async Task The_operator_console_answers_this_machine_alone_to_the_token_kept_in_the_data_folder()
    {
        using var dir = new TempDir();
        using var log = new DebugLog(null, false, () => 0);
        string? first = null;
        for (int start = 0; start < 2; start++)
        {
            using EmbeddedService service = EmbeddedService.Start(null, dir.File("services.db"), log)!;
            service.Begin();
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(service.Address), Timeout = CallTimeout };
            using HttpResponseMessage signIn = await http.GetAsync("/console/sign-in");
            Assert.Equal(System.Net.HttpStatusCode.OK, signIn.StatusCode);

            using var forwarded = new HttpRequestMessage(HttpMethod.Get, "/console/sign-in");
            forwarded.Headers.Add("X-Forwarded-For", "203.0.113.9");
            using HttpResponseMessage fromElsewhere = await http.SendAsync(forwarded);
            Assert.Equal(System.Net.HttpStatusCode.NotFound, fromElsewhere.StatusCode);

            string token = (await File.ReadAllTextAsync(dir.File(OperatorTokenFile.Name))).Trim();
            first ??= token;
            Assert.Equal(first, token);
        }
        Assert.True(first!.Length >= 32);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File(OperatorTokenFile.Name)));
    }
}
