using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using BusDash.Service;
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;
using Npgsql;

// create DB: a new PostgreSQL database DB (its name in the connection string) on its server.
// write DB ACKS: the service in this process on a loopback port, and writers that post scores and
//   notifications to it (and mark each notification delivered) until killed or 60 s have passed;
//   every write the service acknowledged is appended to ACKS once its answer has come. DB is a SQLite
//   file or a PostgreSQL connection string.
// check DB ACKS: the database is sound, and every acknowledged write is still in it.
return args switch
{
    ["create", string db] => await Create(db),
    ["write", string db, string acks] => await Write(db, acks),
    ["check", string db, string acks] => PostgresAddress.IsPostgres(db) ? await CheckPostgres(db, acks) : CheckSqlite(db, acks),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: ServiceWriter create DB | write DB ACKS | check DB ACKS");
    return 2;
}

[SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The database's name is the script's own.")]
static async Task<int> Create(string db)
{
    var target = new NpgsqlConnectionStringBuilder(db);
    await using var server = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(db) { Database = "postgres" }.ConnectionString);
    await server.OpenAsync();
    await using var create = new NpgsqlCommand($"CREATE DATABASE \"{target.Database}\";", server);
    await create.ExecuteNonQueryAsync();
    return 0;
}

static async Task<int> Write(string db, string acks)
{
    PostgresServiceStore? postgres = PostgresAddress.IsPostgres(db) ? await PostgresServiceStore.OpenAsync(db) : null;
    await using RunningServer server = await ServiceServer.StartAsync(postgres is null ? new ServerOptions { DatabasePath = db } : new ServerOptions { Store = postgres });
    using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
    await using var log = new StreamWriter(new FileStream(acks, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    var logLock = new object();
    void Ack(string line)
    {
        lock (logLock)
            log.WriteLine(line);
    }
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
    await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Writer(http, Ack, w, stop.Token)));
    return 0;
}

static async Task Writer(HttpClient http, Action<string> ack, int writer, CancellationToken stop)
{
    using HttpResponseMessage signIn = await http.PostAsJsonAsync("/v1/players", new { name = $"writer {writer}" }, stop);
    JsonElement player = await signIn.Content.ReadFromJsonAsync<JsonElement>(stop);
    string id = player.GetProperty("player_id").GetString()!;
    string token = player.GetProperty("token").GetString()!;
    for (int score = 1; !stop.IsCancellationRequested; score++)
    {
        // The log line is written only after a successful answer. A kill between the two leaves a
        // stored write that is not logged, which the check does not count; a logged write that is
        // not stored is what it reports as lost.
        if (await Send(http, HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score }, stop) is not null)
            ack($"score {id} {score}");
        // The invariant culture keeps the day and month names English on any machine.
        string due = DateTime.UtcNow.AddHours(48).ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        var post = new { contents = new { en = $"notification {score}" }, data = new { coins = "100" }, include_player_ids = new[] { id }, send_after = due };
        if (await Send(http, HttpMethod.Post, "/v1/notifications", token, post, stop) is JsonElement posted)
        {
            long notification = posted.GetProperty("ids")[0].GetInt64();
            ack($"notification {id} {notification}");
            if (await Send(http, HttpMethod.Post, $"/v1/players/{id}/notifications/{notification}/delivered", token, null, stop) is not null)
                ack($"delivered {id} {notification}");
        }
    }
}

// Null means a refused request or a cancelled one, and the callers log nothing for either. Other
// failures, such as a broken connection, are thrown and end the writer.
static async Task<JsonElement?> Send(HttpClient http, HttpMethod method, string path, string token, object? body, CancellationToken stop)
{
    try
    {
        using var request = new HttpRequestMessage(method, path) { Content = body is null ? null : JsonContent.Create(body) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage response = await http.SendAsync(request, stop);
        return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<JsonElement>(stop) : null;
    }
    catch (OperationCanceledException)
    {
        return null;
    }
}

// Each acknowledged write (a line of ACKS) as the query that finds it, which counts 1 when it is there.
static IEnumerable<(string Line, string Sql, string Player, long Value)> Acknowledged(string acks, string p, string v)
{
    foreach (string line in File.ReadLines(acks))
    {
        string[] part = line.Split(' ');
        if (part.Length != 3 || !long.TryParse(part[2], CultureInfo.InvariantCulture, out long value))
            continue; // the last line of a killed writer may be cut short
        string sql = part[0] switch
        {
            "score" => $"SELECT COUNT(*) FROM scores WHERE player_id = {p} AND score >= {v};",
            "notification" => $"SELECT COUNT(*) FROM notifications WHERE player_id = {p} AND id = {v};",
            _ => $"SELECT COUNT(*) FROM notifications WHERE player_id = {p} AND id = {v} AND delivered_at IS NOT NULL;",
        };
        yield return (line, sql, part[1], value);
    }
}

static int CheckSqlite(string db, string acks)
{
    using var connection = new SqliteConnection($"Data Source={db};Mode=ReadWrite");
    connection.Open();
    string integrity = Scalar(connection, "PRAGMA integrity_check;", []) as string ?? "";
    int checkedRows = 0, lost = 0;
    foreach ((string line, string sql, string player, long value) in Acknowledged(acks, "$p", "$v"))
    {
        checkedRows++;
        if ((long)Scalar(connection, sql, [("$p", player), ("$v", value)])! == 0)
        {
            lost++;
            Console.WriteLine($"lost: {line}");
        }
    }
    long scores = (long)Scalar(connection, "SELECT COUNT(*) FROM scores;", [])!;
    long notifications = (long)Scalar(connection, "SELECT COUNT(*) FROM notifications;", [])!;
    Console.WriteLine($"integrity_check: {integrity}; acknowledged writes checked: {checkedRows}, lost: {lost}; rows: {scores} players' scores, {notifications} notifications");
    return integrity == "ok" && lost == 0 ? 0 : 1;
}

static async Task<int> CheckPostgres(string db, string acks)
{
    await using var connection = new NpgsqlConnection(db);
    await connection.OpenAsync();
    int checkedRows = 0, lost = 0;
    foreach ((string line, string sql, string player, long value) in Acknowledged(acks, "$1", "$2"))
    {
        checkedRows++;
        if (await PgScalar(connection, sql, player, value) == 0)
        {
            lost++;
            Console.WriteLine($"lost: {line}");
        }
    }
    // The bands counted anew from the scores, against those the writes kept.
    long astray = await PgScalar(connection, """
        SELECT count(*) FROM (
            (SELECT 20::smallint, score >> 20, count(*) FROM scores GROUP BY 2 UNION ALL SELECT 10::smallint, score >> 10, count(*) FROM scores GROUP BY 2)
            EXCEPT SELECT width, band, players FROM score_bands WHERE players > 0) AS differing;
        """);
    long scores = await PgScalar(connection, "SELECT count(*) FROM scores;");
    long notifications = await PgScalar(connection, "SELECT count(*) FROM notifications;");
    string bands = astray == 0 ? "agree with the scores" : $"{astray} differ from the scores";
    Console.WriteLine($"score bands: {bands}; acknowledged writes checked: {checkedRows}, lost: {lost}; rows: {scores} players' scores, {notifications} notifications");
    return astray == 0 && lost == 0 ? 0 : 1;
}

[SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is a constant; the values read from the file go in as parameters.")]
static async Task<long> PgScalar(NpgsqlConnection connection, string sql, params object[] values)
{
    await using var command = new NpgsqlCommand(sql, connection);
    foreach (object value in values)
        command.Parameters.Add(new NpgsqlParameter { Value = value });
    return (long)(await command.ExecuteScalarAsync())!;
}

[SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is a constant; the values read from the file go in as parameters.")]
static object? Scalar(SqliteConnection connection, string sql, (string, object)[] parameters)
{
    using SqliteCommand command = connection.CreateCommand();
    command.CommandText = sql;
    foreach ((string name, object value) in parameters)
        command.Parameters.AddWithValue(name, value);
    return command.ExecuteScalar();
}
