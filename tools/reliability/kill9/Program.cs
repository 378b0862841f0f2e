using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using BusDash.Service;
using Microsoft.Data.Sqlite;

// write DB ACKS: the service in this process on a loopback port, and writers that post scores and
//   notifications to it (and mark each notification delivered) until killed or 60 s have passed;
//   every write the service acknowledged is appended to ACKS once its answer has come.
// check DB ACKS: PRAGMA integrity_check, and every acknowledged write still in the database.
return args switch
{
    ["write", string db, string acks] => await Write(db, acks),
    ["check", string db, string acks] => Check(db, acks),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: ServiceWriter write DB ACKS | check DB ACKS");
    return 2;
}

static async Task<int> Write(string db, string acks)
{
    await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = db });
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
        if (await Send(http, HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score }, stop) is not null)
            ack($"score {id} {score}");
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

static int Check(string db, string acks)
{
    using var connection = new SqliteConnection($"Data Source={db};Mode=ReadWrite");
    connection.Open();
    string integrity = Scalar(connection, "PRAGMA integrity_check;", []) as string ?? "";
    int checkedRows = 0, lost = 0;
    foreach (string line in File.ReadLines(acks))
    {
        string[] part = line.Split(' ');
        if (part.Length != 3)
            continue; // the last line of a killed writer may be cut short
        (string sql, object value) = part[0] switch
        {
            "score" => ("SELECT COUNT(*) FROM scores WHERE player_id = $p AND score >= $v;", (object)long.Parse(part[2], CultureInfo.InvariantCulture)),
            "notification" => ("SELECT COUNT(*) FROM notifications WHERE player_id = $p AND id = $v;", long.Parse(part[2], CultureInfo.InvariantCulture)),
            _ => ("SELECT COUNT(*) FROM notifications WHERE player_id = $p AND id = $v AND delivered_at IS NOT NULL;", long.Parse(part[2], CultureInfo.InvariantCulture)),
        };
        checkedRows++;
        if ((long)Scalar(connection, sql, [("$p", part[1]), ("$v", value)])! == 0)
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

[SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is a constant; the values read from the file go in as parameters.")]
static object? Scalar(SqliteConnection connection, string sql, (string, object)[] parameters)
{
    using SqliteCommand command = connection.CreateCommand();
    command.CommandText = sql;
    foreach ((string name, object value) in parameters)
        command.Parameters.AddWithValue(name, value);
    return command.ExecuteScalar();
}
