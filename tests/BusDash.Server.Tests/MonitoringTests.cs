/*
 * Checks the endpoints an operator's tools read, by putting the service in a known state and
 * comparing what it reports. The health test breaks one dependency of a running service and
 * expects that check alone to fail. The metrics test makes a fixed number of calls and reads the
 * counts back with Sample, which picks one line out of the metrics text. The OpenAPI test compares
 * the document's operations with a complete list.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using BusDash.Service;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>What an operator watches: /health, /metrics and the OpenAPI document.</summary>
public sealed partial class MonitoringTests
{
    /// <summary>Each row: what is broken, and the check that must say so.</summary>
    [Theory]
    [InlineData("database")]
    [InlineData("content")]
    public async Task Health_is_503_naming_the_failing_check_when_the_database_or_the_content_cannot_be_reached(string broken)
    {
        // A folder of the test's own, since the content case deletes it while the service is
        // running.
        string content = Directory.CreateTempSubdirectory("busdash-health-").FullName;
        await File.WriteAllTextAsync(Path.Combine(content, "a.xml"), "<a/>");
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(new DirectoryContent(content));

        (HttpStatusCode healthy, JsonElement before) = await service.Send(HttpMethod.Get, "/health", null);
        // Both checks must pass first, so that the failure seen later can only come from what the
        // test broke.
        Assert.Equal(HttpStatusCode.OK, healthy);
        Assert.Equal("Healthy", before.GetProperty("checks").GetProperty("database").GetProperty("status").GetString());
        Assert.Equal("Healthy", before.GetProperty("checks").GetProperty("content").GetProperty("status").GetString());

        if (broken == "database")
        {
            // Root reads any file whatever its mode: the database is made unreachable by a folder in its
            // place, its pooled connections closed so that the next call opens the path again.
            SqliteConnection.ClearAllPools();
            // SQLite keeps its write-ahead log and shared memory beside the database under these
            // suffixes, so they move along with it. Either may be absent, hence the check.
            foreach (string suffix in ((string[])["", "-wal", "-shm"]).Where(s => File.Exists(service.DatabasePath + s)))
                File.Move(service.DatabasePath + suffix, service.DatabasePath + ".gone" + suffix);
            // With a folder at that path SQLite can neither open the database nor create a new,
            // empty one there, which would look healthy.
            Directory.CreateDirectory(service.DatabasePath);
        }
        else
        {
            Directory.Delete(content, recursive: true);
        }

        (HttpStatusCode status, JsonElement after) = await service.Send(HttpMethod.Get, "/health", null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("Unhealthy", after.GetProperty("status").GetString());
        JsonElement failing = after.GetProperty("checks").GetProperty(broken);
        Assert.Equal("Unhealthy", failing.GetProperty("status").GetString());
        Assert.False(string.IsNullOrEmpty(failing.GetProperty("description").GetString()));
        // The check that was not broken must stay healthy: the answer has to tell the two apart,
        // not just report that something is wrong.
        string other = broken == "database" ? "content" : "database";
        Assert.Equal("Healthy", after.GetProperty("checks").GetProperty(other).GetProperty("status").GetString());
        // Without its database the service also fails /v1/status. For lost content only /health is
        // checked.
        if (broken == "database")
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Send(HttpMethod.Get, "/v1/status", null)).Status);
        // Only the database case still has the content folder at this point.
        if (Directory.Exists(content))
            Directory.Delete(content, recursive: true);
    }

    [Fact]
    public async Task Metrics_count_the_requests_by_endpoint_and_status_and_the_store_s_players_and_calls()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn("Ann");
        await service.SignIn("Bob");
        await service.SignIn("Cat");
        // Four rising scores are accepted and the -1 after them is refused, which gives the counts
        // of 4 and 1 below.
        for (int score = 1; score <= 4; score++)
            await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score });
        await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = -1 });

        string metrics = await service.Http.GetStringAsync("/metrics");

        Assert.Equal(3, Sample(metrics, "http_requests_received_total", "code=\"201\"", "method=\"POST\"", "endpoint=\"/v1/players\""));
        // The endpoint label holds the route's template and not the player's id, so requests of
        // all players add up in one series.
        Assert.Equal(4, Sample(metrics, "http_requests_received_total", "code=\"200\"", "method=\"POST\"", "endpoint=\"/v1/players/{playerId}/scores\""));
        Assert.Equal(1, Sample(metrics, "http_requests_received_total", "code=\"400\"", "method=\"POST\"", "endpoint=\"/v1/players/{playerId}/scores\""));
        Assert.Equal(4, Sample(metrics, "http_request_duration_seconds_count", "code=\"200\"", "method=\"POST\"", "endpoint=\"/v1/players/{playerId}/scores\""));
        Assert.Equal(3, Sample(metrics, "busdash_store_call_duration_seconds_count", "call=\"create_player\""));
        // Four and not five: the refused score is not counted as a call to the store.
        Assert.Equal(4, Sample(metrics, "busdash_store_call_duration_seconds_count", "call=\"submit_score\""));
        Assert.Equal(4, Sample(metrics, "busdash_scores_submitted_total"));
        Assert.Equal(3, Sample(metrics, "busdash_players"));
        // Counts players and not posts: Ann posted four times, while Bob and Cat have no score.
        Assert.Equal(1, Sample(metrics, "busdash_players_with_score"));
    }

    [Fact]
    public async Task The_openapi_document_lists_every_endpoint_of_the_api()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();

        (HttpStatusCode status, JsonElement document) = await service.Send(HttpMethod.Get, "/openapi/v1.json", null);

        Assert.Equal(HttpStatusCode.OK, status);
        // Flattens each path and its methods to "GET /v1/status" form. Ordinal order puts DELETE
        // before GET, POST and PUT, and the list below must be kept in that same order.
        string[] listed = [.. document.GetProperty("paths").EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Select(operation => $"{operation.Name.ToUpperInvariant()} {path.Name}")).Order(StringComparer.Ordinal)];
        string[] endpoints =
        [
            "DELETE /v1/players/{playerId}/token",
            "GET /v1/leaderboard",
            "GET /v1/players/{playerId}",
            "GET /v1/players/{playerId}/achievements",
            "GET /v1/players/{playerId}/notifications",
            "GET /v1/players/{playerId}/notifications/due",
            "GET /v1/status",
            "POST /v1/notifications",
            "POST /v1/players",
            "POST /v1/players/{playerId}/achievements/{achievementId}",
            "POST /v1/players/{playerId}/notifications/{notificationId}/{state}",
            "POST /v1/players/{playerId}/scores",
            "PUT /v1/players/{playerId}",
        ];
        // An exact match, so an endpoint added to the document or dropped from it fails here until
        // the list is changed too.
        Assert.Equal(endpoints, listed);
        JsonElement signIn = document.GetProperty("paths").GetProperty("/v1/players").GetProperty("post");
        Assert.True(signIn.GetProperty("requestBody").GetProperty("content").TryGetProperty("application/json", out _));
        Assert.True(signIn.GetProperty("responses").TryGetProperty("201", out _));
    }

    /// <summary>The value of the one sample of <paramref name="metric"/> whose labels include all of <paramref name="labels"/>.</summary>
    internal static double Sample(string metrics, string metric, params string[] labels)
    {
        // The name must match in full, while each label is looked for as text. Callers include the
        // closing quote, so code="20" would not match code="201".
        string[] matching = [.. metrics.Split('\n').Where(line => SampleLine().Match(line) is { Success: true } m
            && m.Groups["name"].Value == metric && labels.All(label => m.Groups["labels"].Value.Contains(label, StringComparison.Ordinal)))];
        // Fails on no match as well as on several, so the labels given must narrow the metric down
        // to one series.
        string line = Assert.Single(matching);
        return double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches a name, optional labels in braces and one value. Comment lines start with # and do
    /// not match, nor would a name holding digits or capitals.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\{(?<labels>.*)\})? [^ ]+$")]
    private static partial Regex SampleLine();
}
