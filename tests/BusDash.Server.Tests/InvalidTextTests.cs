using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>Bodies that are not text, in a key or a string anywhere: refused with 400 and a reason, and logged a few lines for any number of them.</summary>
public sealed partial class InvalidTextTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-text-").FullName;

    /// <summary>Each row: the endpoint ({id} the signed-in player), the body (\xNN a raw byte, \u an escape in the JSON) and what the reason says.</summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "/v1/players", """{"name":"A\ud800"}""", "half a surrogate pair" },
        { "/v1/players", """{"\udfffname":"A"}""", "half a surrogate pair" },
        { "/v1/players/{id}/scores", """{"score":1,"\ud83d":2}""", "half a surrogate pair" },
        { "/v1/notifications", """{"contents":{"en":"Hi \ude8c"},"include_player_ids":["{id}"],"send_after":"Sunday, 27 December 2026 08:00:00"}""", "half a surrogate pair" },
        { "/v1/notifications", """{"contents":{"en":"Hi"},"data":{"\ud800":"1"},"include_player_ids":["{id}"],"send_after":"Sunday, 27 December 2026 08:00:00"}""", "half a surrogate pair" },
        { "/v1/players", """{"name":"A\xff"}""", "not valid UTF-8" },
        { "/v1/players", """{"\xc3":"A"}""", "not valid UTF-8" },
        { "/v1/players", """{"name":"\xed\xa0\x80"}""", "not valid UTF-8" },
        { "/v1/players/{id}/scores", """{"score":1}\xfe""", "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_that_is_not_text_is_refused_with_400_and_the_reason(string path, string body, string reason)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        using var request = new HttpRequestMessage(HttpMethod.Post, path.Replace("{id}", id, StringComparison.Ordinal))
        {
            Content = Json(body.Replace("{id}", id, StringComparison.Ordinal)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);

        using HttpResponseMessage response = await service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using JsonDocument problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Contains(reason, Problems.Reason(problem.RootElement, HttpStatusCode.BadRequest), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_thousand_such_bodies_leave_a_line_of_each_kind_in_the_log()
    {
        // The request log off, so that every line the program writes is one of its own; one line an
        // entry; and sign-ups from one address not limited, as the thousand are.
        await using ChildServer server = await ChildServer.StartAsync(folder, null, "--db", Path.Combine(folder, "services.db"),
            "--Logging:LogLevel:Microsoft.AspNetCore.HttpLogging=Warning", "--Logging:Console:FormatterOptions:SingleLine=true", "--RateLimits:SignUp:Permits", "1000000");
        int linesAtStart = server.Lines.Count;
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        string[] bodies = ["""{"name":"\ud800"}""", """{"name":"\xff"}"""];

        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(0, 1000).Select(async i =>
        {
            using HttpResponseMessage response = await http.PostAsync("/v1/players", Json(bodies[i % 2]));
            return response.StatusCode;
        }));

        Assert.All(answers, status => Assert.Equal(HttpStatusCode.BadRequest, status));
        using (HttpResponseMessage up = await http.GetAsync("/v1/status"))
            Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        // Of what it wrote since it started, the warnings and errors: one line a kind at once, and one
        // more a minute on a machine slow enough to take that long.
        string[] written = [.. server.Lines.Skip(linesAtStart).Where(line => line.StartsWith("warn:", StringComparison.Ordinal) || line.StartsWith("fail:", StringComparison.Ordinal) || line.StartsWith("crit:", StringComparison.Ordinal))];
        Assert.InRange(written.Length, 2, 8);
        Assert.All(written, line => Assert.Matches("^warn: .*refused a request body holding", line));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The body's bytes: its text as UTF-8, each \xNN in it a raw byte.</summary>
    private static ByteArrayContent Json(string body)
    {
        var bytes = new List<byte>();
        foreach (string part in RawByte().Split(body))
        {
            if (part.Length == 2 && part.All(char.IsAsciiHexDigit))
                bytes.Add(byte.Parse(part, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            else
                bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }
        var content = new ByteArrayContent([.. bytes]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    [GeneratedRegex(@"\\x([0-9a-f]{2})")]
    private static partial Regex RawByte();
}
