/*
 * Checks how players get their identity and what their token allows, through requests to a running
 * service. A sign-in yields an id and a secret token; the first test then stops the service and
 * searches its database files to show that the token is kept only as a SHA-256 hash. The theory
 * sends one kind of token to several endpoints of one player and expects the same status from
 * each.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

public sealed class PlayerTests
{
    [Fact]
    public async Task Each_sign_in_is_a_new_player_whose_token_is_stored_only_as_a_hash()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string firstId, string firstToken) = await service.SignIn("Ann");
        (string secondId, string secondToken) = await service.SignIn("Ann");

        // Both chose the same name, so a name may occur twice and identifies nobody.
        Assert.NotEqual(firstId, secondId);
        Assert.NotEqual(firstToken, secondToken);
        Assert.Matches("^[0-9a-f]{32}$", firstId);
        (HttpStatusCode status, var body) = await service.Send(HttpMethod.Get, $"/v1/players/{firstId}", firstToken);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Ann", body.GetProperty("name").GetString());

        // The service is stopped and the pooled connections are closed first, so that the files
        // are no longer in use when they are read.
        await service.Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        // The whole folder is searched, as SQLite can hold recent writes in a separate file beside
        // the database.
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(service.DatabasePath)!))
        {
            // Latin-1 turns each byte into one character, so binary content can be searched for
            // the token as text.
            string bytes = Encoding.Latin1.GetString(await File.ReadAllBytesAsync(file));
            Assert.DoesNotContain(firstToken, bytes, StringComparison.Ordinal);
            Assert.DoesNotContain(secondToken, bytes, StringComparison.Ordinal);
        }
        using var db = new SqliteConnection($"Data Source={service.DatabasePath}");
        await db.OpenAsync();
        using SqliteCommand query = db.CreateCommand();
        query.CommandText = "SELECT id FROM players WHERE token_hash = $hash;";
        // The hash is taken over the token's characters as they are sent, not over bytes decoded
        // from them.
        query.Parameters.AddWithValue("$hash", System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(firstToken)));
        Assert.Equal(firstId, await query.ExecuteScalarAsync());
    }

    /// <summary>
    /// 401 is for a token that belongs to nobody, 403 for a valid one that belongs to somebody
    /// else.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> Tokens => new()
    {
        { "no token", null, HttpStatusCode.Unauthorized },
        { "a malformed token", "not-a-token", HttpStatusCode.Unauthorized },
        { "a well-formed token of nobody", new string('A', 43), HttpStatusCode.Unauthorized },
        { "another player's token", "other", HttpStatusCode.Forbidden },
        { "the player's own token", "own", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public async Task A_token_acts_only_for_its_own_player(string kind, string? token, HttpStatusCode expected)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string own) = await service.SignIn("Ann");
        (_, string other) = await service.SignIn("Bob");
        // Real tokens exist only after the sign-ins above, so own and other are swapped for them
        // here; other text, and null for no token, is sent as it stands.
        string? sent = token switch { "own" => own, "other" => other, _ => token };

        // The id in each path is Ann's. With her own token the writes take effect, and they too
        // must answer 200.
        foreach ((HttpMethod method, string path, object? body) in new (HttpMethod, string, object?)[]
        {
            (HttpMethod.Get, $"/v1/players/{id}", null),
            (HttpMethod.Put, $"/v1/players/{id}", new { name = "Cat" }),
            (HttpMethod.Post, $"/v1/players/{id}/scores", new { score = 5 }),
            (HttpMethod.Get, $"/v1/players/{id}/achievements", null),
            (HttpMethod.Post, $"/v1/players/{id}/achievements/busdash-achieve-03", null),
            (HttpMethod.Get, $"/v1/players/{id}/notifications", null),
            (HttpMethod.Get, $"/v1/players/{id}/notifications/due", null),
        })
        {
            (HttpStatusCode status, var answer) = await service.Send(method, path, sent, body);
            // One row sends several requests, so the message says which of them gave the wrong
            // status.
            Assert.True(expected == status, $"{kind}: {method} {path} answered {status}");
            if (status != HttpStatusCode.OK)
                Assert.False(string.IsNullOrEmpty(Problems.Reason(answer, status)));
        }
    }
}
