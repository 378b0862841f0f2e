using System.Collections.Concurrent;
using BusDash.Desktop;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Online;
using BusDash.Tests.Support;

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
