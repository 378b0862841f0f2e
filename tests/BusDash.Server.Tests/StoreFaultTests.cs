/*
 * Breaks the SQLite database under a service in four ways: a read-only file, a deleted file, a
 * dropped table and a limit on file size. Each test then reads the refusals through HTTP, with
 * Refused and Unhealthy checking the 503 and returning the reason for the test to match. Three
 * tests use a server they start through ServiceServer or ServiceUnderTest; the size limit needs a
 * child process, since it would bind the test process too. ReadOnlyFile makes and undoes the write
 * protection, which must be undone before Dispose deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using BusDash.Service;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>
/// A database that cannot take writes, or is gone, or lost part of its schema: the status, the
/// health and every write say so with 503 and the reason; nothing is answered as saved that is not.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder, and with it a database,
    /// of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-faults-").FullName;

    private string DatabasePath => Path.Combine(folder, "services.db");

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_database_file_that_is_read_only_at_the_start_is_read_and_refuses_writes_until_it_can_be_written_again()
    {
        // Both servers share one clock standing at Now, so the token given by the first is no
        // older when the second reads it.
        var clock = new ManualClock { Now = Now };
        string token;
        await using (RunningServer first = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = DatabasePath, Clock = clock }))
        {
            using var before = new HttpClient { BaseAddress = new Uri(first.Address) };
            using HttpResponseMessage signedIn = await before.PostAsync("/v1/players", JsonContent(new { name = "Ann" }));
            // Taken while the file can still be written: the second server refuses sign-ups, and
            // the leaderboard read below needs a token.
            token = JsonDocument.Parse(await signedIn.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        }
        // A closed connection stays open in the pool, and a handle opened before the mode changes
        // could still write. The pools are emptied first, so that the next server has to open the
        // protected file.
        SqliteConnection.ClearAllPools();
        ReadOnlyFile.Make(DatabasePath);
        // The finally matters for clean-up as well: a file left immutable could not be deleted by
        // Dispose, even by root.
        try
        {
            await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = DatabasePath, Clock = clock });
            using var http = new HttpClient { BaseAddress = new Uri(server.Address) };

            Assert.Contains("cannot be written", await Refused(http, HttpMethod.Get, "/v1/status"), StringComparison.Ordinal);
            Assert.Contains("cannot be written", await Refused(http, HttpMethod.Post, "/v1/players", new { name = "Bo" }), StringComparison.Ordinal);
            Assert.Contains("cannot be written", await Unhealthy(http), StringComparison.Ordinal);
            // Reading must go on while writing is refused: the token is looked up and the board
            // read from the same protected file.
            using (var board = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboard"))
            {
                board.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage read = await http.SendAsync(board);
                Assert.Equal(HttpStatusCode.OK, read.StatusCode);
            }

            // The server is not restarted: the next requests must find the file writable by
            // themselves, and the sign-up refused before is now answered 201.
            ReadOnlyFile.Undo(DatabasePath);

            using (HttpResponseMessage health = await http.GetAsync("/health"))
                Assert.True(HttpStatusCode.OK == health.StatusCode, await health.Content.ReadAsStringAsync());
            using (HttpResponseMessage status = await http.GetAsync("/v1/status"))
                Assert.Equal(HttpStatusCode.OK, status.StatusCode);
            using HttpResponseMessage signIn = await http.PostAsync("/v1/players", JsonContent(new { name = "Bo" }));
            Assert.Equal(HttpStatusCode.Created, signIn.StatusCode);
        }
        finally
        {
            // Runs a second time when the test passes, which does no harm: on a writable file Undo
            // only sets the mode again.
            ReadOnlyFile.Undo(DatabasePath);
        }
    }

    /// <summary>Each row: whether the write-ahead log and its index are deleted with the database's own file.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_database_file_deleted_while_the_service_runs_turns_every_write_and_the_health_to_503(bool withJournals)
    {
        // Suffixes added to the database's path; the empty one stands for the database file
        // itself, so the first row leaves the -wal and -shm files in place.
        string[] deleted = withJournals ? ["", "-wal", "-shm"] : [""];
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        // A score is saved first, so that the 503 further down can only come from the deletion and
        // not from a bad token or path.
        Assert.Equal(HttpStatusCode.OK, (await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 5 })).Status);

        // On Linux a deleted file stays writable through handles already open. A write could thus
        // seem to succeed and be lost with the last handle, so the service has to notice the
        // deletion itself.
        foreach (string suffix in deleted)
            File.Delete(service.DatabasePath + suffix);

        (HttpStatusCode posted, JsonElement refusal) = await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 9 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, posted);
        Assert.Contains("was deleted or replaced while the service ran", Problems.Reason(refusal, posted), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Send(HttpMethod.Post, "/v1/players", null, new { name = "Bo" })).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Send(HttpMethod.Get, "/v1/status", null)).Status);
        Assert.Contains("was deleted or replaced", await Unhealthy(service.Http), StringComparison.Ordinal);
        // None of the refused requests may have created the file anew, as SQLite does by default
        // on opening a path that does not exist; an empty database would then pass for the old
        // one.
        Assert.False(File.Exists(service.DatabasePath));
    }

    [Fact]
    public async Task A_table_dropped_from_the_database_is_503_with_the_reason_and_unhealthy()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        // The table is dropped over a connection of the test's own while the service runs, so the
        // service learns of it only from its next statements or checks.
        using (var other = new SqliteConnection($"Data Source={service.DatabasePath}"))
        {
            await other.OpenAsync();
            using SqliteCommand drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE scores;";
            await drop.ExecuteNonQueryAsync();
        }

        (HttpStatusCode posted, JsonElement refusal) = await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 9 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, posted);
        Assert.Contains("lacks part of its schema", Problems.Reason(refusal, posted), StringComparison.Ordinal);
        // The reason carries SQLite's own message besides the service's wording, so an operator
        // sees which table is gone.
        Assert.Contains("no such table: scores", Problems.Reason(refusal, posted), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Send(HttpMethod.Get, "/v1/leaderboard", token)).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Send(HttpMethod.Get, "/v1/status", null)).Status);
        string why = await Unhealthy(service.Http);
        // Only scores was dropped, yet two names are reported: SQLite drops what hangs on a table
        // together with it, so score_counted is gone too.
        Assert.Contains("lacks part of its schema: scores, score_counted", why, StringComparison.Ordinal);
    }

    /// <summary>
    /// A full disk, as far as the program can tell one: a limit on the size of the files it writes
    /// (ulimit -f, the signal it would raise ignored), so that a write into the log fails as one on a
    /// full disk does. The runtime's double mapping of its code is a file too, that the limit would
    /// keep from growing: it is off.
    /// </summary>
    [Fact]
    public async Task On_a_disk_that_takes_no_more_the_writes_answer_503_and_every_one_answered_as_saved_is_kept()
    {
        var signedIn = new List<string>();
        string? refusal = null;
        // The prefix runs in the shell before the server. With XFSZ ignored, a write past the
        // limit returns an error instead of killing the process. The limit holds for each file by
        // itself, not for their sum. The permits, 1000000, lie far above the 20000 sign-ups tried
        // below, so the rate limiter does not answer in the store's place.
        var child = await ChildServer.StartAsync(folder, null, ["--db", DatabasePath, "--RateLimits:SignUp:Permits", "1000000"], "trap '' XFSZ; ulimit -f 400; export DOTNET_EnableWriteXorExecute=0; ");
        await using (child)
        {
            using var http = new HttpClient { BaseAddress = new Uri(child.Address) };
            // Ends at the first refusal. The padding makes each row larger, so the limit is
            // reached sooner; 20000 only bounds the loop, and if no refusal came by then, the null
            // check after it fails.
            for (int i = 0; i < 20000 && refusal is null; i++)
            {
                using HttpResponseMessage response = await http.PostAsync("/v1/players", JsonContent(new { name = $"P{i} " + new string('x', 18) }));
                string body = await response.Content.ReadAsStringAsync();
                if (response.StatusCode == HttpStatusCode.Created)
                {
                    signedIn.Add(JsonDocument.Parse(body).RootElement.GetProperty("player_id").GetString()!);
                    continue;
                }
                // Any answer other than 201 or 503 fails here, with the body in the message: a
                // full disk must not surface as a 500.
                Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"{response.StatusCode}: {body}");
                refusal = Problems.Reason(JsonDocument.Parse(body).RootElement, response.StatusCode);
            }
            Assert.NotNull(refusal);
            Assert.Contains(DatabasePath, refusal, StringComparison.Ordinal);
            Assert.False(string.IsNullOrEmpty(await Unhealthy(http)));
            using HttpResponseMessage status = await http.GetAsync("/v1/status");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status.StatusCode);
        }
        SqliteConnection.ClearAllPools();
        // Opened after the child has been disposed of. Mode=ReadWrite does not create a file, so a
        // database that is gone fails at opening instead of reading as empty.
        using var check = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadWrite");
        await check.OpenAsync();
        using SqliteCommand count = check.CreateCommand();
        count.CommandText = "SELECT id FROM players;";
        var kept = new HashSet<string>(StringComparer.Ordinal);
        using (SqliteDataReader reader = await count.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                kept.Add(reader.GetString(0));
        }
        // Needed because Assert.All passes on an empty list: without one saved player the next
        // line would prove nothing.
        Assert.NotEmpty(signedIn);
        // Checked one way only: an id answered with 201 must be in the table, while a row without
        // such an answer is allowed.
        Assert.All(signedIn, id => Assert.Contains(id, kept));
    }

    public void Dispose()
    {
        // Pooled connections still hold files in the folder, so they are closed before it is
        // deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private static StringContent JsonContent(object body) => new(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");

    /// <summary>
    /// Sends a request that must be refused with 503 and returns the reason from its problem
    /// document. Without a body the request has no content at all, as for a GET.
    /// </summary>
    private static async Task<string> Refused(HttpClient http, HttpMethod method, string path, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body is null ? null : JsonContent(body) };
        using HttpResponseMessage response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        using JsonDocument problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return Problems.Reason(problem.RootElement, HttpStatusCode.ServiceUnavailable);
    }

    /// <summary>Why /health says the database is unhealthy; it must say so, with 503.</summary>
    private static async Task<string> Unhealthy(HttpClient http)
    {
        using HttpResponseMessage response = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        using JsonDocument health = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Reads the entry of the database check itself, not the overall status, so another failing
        // check cannot satisfy the test.
        JsonElement database = health.RootElement.GetProperty("checks").GetProperty("database");
        Assert.Equal("Unhealthy", database.GetProperty("status").GetString());
        return database.GetProperty("description").GetString()!;
    }

    /// <summary>
    /// A file this process cannot write: its mode says so, and for root, whom no mode stops, the
    /// file system's immutable attribute too (chattr). The service's tests run on Linux.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static class ReadOnlyFile
    {
        /// <summary>
        /// Tries the mode first and then tests it by opening the file: root passes CanWrite in
        /// spite of the mode, and only then is chattr used. Where neither works, for example on a
        /// file system without the immutable attribute, the test fails here and not later with a
        /// misleading answer.
        /// </summary>
        public static void Make(string path)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            if (CanWrite(path))
                Chattr("+i", path);
            Assert.False(CanWrite(path), $"{path} cannot be made read-only here");
        }

        public static void Undo(string path)
        {
            if (!File.Exists(path))
                return;
            // The attribute has to go before the mode is set, since the mode of an immutable file
            // cannot be changed. For a user stopped only by the mode, chattr has nothing to remove
            // and its result is not looked at.
            if (!CanWrite(path))
                Chattr("-i", path);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        /// <summary>
        /// Asks by opening, not by reading the mode, which says nothing for root. FileMode.Open
        /// neither creates nor truncates, and the wide sharing avoids a clash with a service that
        /// has the file open.
        /// </summary>
        private static bool CanWrite(string path)
        {
            try
            {
                using FileStream opened = File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                return true;
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                return false;
            }
        }

        private static void Chattr(string change, string path)
        {
            using Process chattr = Process.Start("chattr", [change, path])!;
            // Waits until the change is in effect, because the callers test or change the file
            // right after. The exit code is not read; Make judges by CanWrite instead.
            chattr.WaitForExit();
        }
    }
}
