/*
 * Runs the operator subcommands inside the test process against a running service, and checks
 * their output, their exit status and what the service did. Run is the usual path: it adds the
 * service's address, passes a token in a made-up environment and captures both output streams, and
 * Json reads the answer. Many effects are confirmed by separate HTTP requests, so a command that
 * reports success without acting is found out. A refusal must leave the output empty and write one
 * line to the error stream.
 */
using System.Collections;
using System.Text.Json;

namespace BusDash.Server.Tests;

/// <summary>The program's operator subcommands call the running service's operator endpoints.</summary>
public sealed class OperatorCommandTests
{
    /// <summary>
    /// A null environment means one that holds the right token; a test that wants no token passes
    /// an empty table. The address goes last, after the command's own words and options.
    /// </summary>
    private static async Task<(int Status, string Output, string Errors)> Run(ServiceUnderTest service, IDictionary? environment, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int status = await OperatorCommands.RunAsync([.. args, "--url", service.Server.Address], environment ?? WithToken(), output, errors);
        return (status, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Takes the place of the process environment, so a test neither depends on the real variables
    /// nor changes them.
    /// </summary>
    private static Hashtable WithToken(string token = OperatorTokenTests.Token) => new() { [OperatorCommands.TokenVariable] = token };

    /// <summary>
    /// Clone detaches the element from its document, so it can be returned on its own. Output that
    /// is not a single JSON value throws and fails the test.
    /// </summary>
    private static JsonElement Json(string output) => JsonDocument.Parse(output).RootElement.Clone();

    /// <summary>
    /// The steps build on each other and must keep their order: each starts from the board and the
    /// players as the one before left them.
    /// </summary>
    [Fact]
    public async Task Each_command_does_its_action_and_prints_the_answer()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (string id, string token) = await service.SignIn("Rude");
        await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = 900 });
        (string otherId, string otherToken) = await service.SignIn("Fair");
        await service.Send(HttpMethod.Post, $"/v1/players/{otherId}/scores", otherToken, new { score = 100 });
        // Names in rank order, read with the token of Fair, whom none of the commands names.
        async Task<string[]> Top() => [.. (await service.Send(HttpMethod.Get, "/v1/leaderboard", otherToken)).Body.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("name").GetString()!)];

        (int status, string output, string errors) = await Run(service, null, "players", "--name", "RUD");
        Assert.Equal((0, ""), (status, errors));
        // RUD finds Rude, so the search ignores case and accepts part of a name; Fair must not be
        // listed.
        Assert.Equal([id], Json(output).GetProperty("players").EnumerateArray().Select(p => p.GetProperty("player_id").GetString()));

        Assert.Equal(900, Json((await Run(service, null, "player", id)).Output).GetProperty("score").GetInt32());

        Assert.Equal(0, (await Run(service, null, "rename", id, "Polite")).Status);
        // The new name shows on the board and the order stays, so the score of 900 was kept.
        Assert.Equal(["Polite", "Fair"], await Top());

        Assert.True(Json((await Run(service, null, "ban", id)).Output).GetProperty("banned").GetBoolean());
        Assert.Equal(["Fair"], await Top());
        // Only the status is checked: --banned must be accepted as an option without a value,
        // although --url follows it.
        Assert.Equal(0, (await Run(service, null, "players", "--banned")).Status);

        Assert.False(Json((await Run(service, null, "unban", id)).Output).GetProperty("banned").GetBoolean());
        // The score comes back with the player and nothing was posted again, so a ban withholds a
        // score without deleting it.
        Assert.Equal(["Polite", "Fair"], await Top());

        Assert.Equal(0, (await Run(service, null, "remove-score", id)).Status);
        // Unlike a ban, this leaves the player in good standing, which the count of recipients
        // below relies on.
        Assert.Equal(["Fair"], await Top());

        JsonElement sent = Json((await Run(service, null, "notify", "Race day: double coins", "--send-after", "2026-12-24T12:00:00Z")).Output);
        // Both players are counted: having no score does not keep a player from being notified.
        Assert.Equal(2, sent.GetProperty("recipients").GetInt32());
        JsonElement waiting = (await service.Send(HttpMethod.Get, $"/v1/players/{otherId}/notifications", otherToken)).Body.GetProperty("notifications")[0];
        // The time was given in whole seconds and comes back with milliseconds, in the form the
        // service writes.
        Assert.Equal(("Race day: double coins", "2026-12-24T12:00:00.000Z"), (waiting.GetProperty("contents").GetProperty("en").GetString(), waiting.GetProperty("send_after").GetString()));

        string file = Json((await Run(service, null, "backup")).Output).GetProperty("file").GetString()!;
        // The command prints just the file name; the file lies in the folder backups beside the
        // database.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(service.DatabasePath)!, "backups", file)));
        Assert.Equal([file], Json((await Run(service, null, "backups")).Output).GetProperty("backups").EnumerateArray().Select(b => b.GetProperty("file").GetString()));
    }

    /// <summary>Each row: the command line, the token in the environment (null: none), the exit status and the start of the one error line.</summary>
    public static TheoryData<string[], string?, int, string> Refusals => new()
    {
        { ["ban", "{id}"], null, 2, "BusDash.Server ban: no operator token: set BUSDASH_OperatorToken or give --token-file FILE" },
        { ["ban", "{id}", "--token", OperatorTokenTests.Token], null, 2, "BusDash.Server ban: the token is not taken on the command line" },
        { ["ban", "{id}"], "wrong-token-of-some-length", 1, "BusDash.Server ban: 401 the operator token is not valid" },
        { ["ban", "{player-token}"], OperatorTokenTests.Token, 1, "BusDash.Server ban: 404 no player" },
        { ["ban"], OperatorTokenTests.Token, 2, "BusDash.Server ban: needs 1 word after it, not 0" },
        { ["backup", "now"], OperatorTokenTests.Token, 2, "BusDash.Server backup: takes no words after it, not 'now'" },
        { ["players", "--count", "0"], OperatorTokenTests.Token, 1, "BusDash.Server players: 400 count must be a whole number from 1 to 500" },
        { ["notify", "Hi", "--banned"], OperatorTokenTests.Token, 2, "BusDash.Server notify: unknown option '--banned'" },
        { ["notify", "Hi", "--active-since", "2027-01-01T00:00:00Z"], OperatorTokenTests.Token, 1, "BusDash.Server notify: 400 active_since must not lie after now" },
    };

    /// <summary>
    /// Status 2 goes with a command line the program turns down itself. Status 1 goes with a
    /// refusal sent by the service, and the message then starts with the HTTP status, such as 401
    /// or 404.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_is_one_line_with_its_reason_and_nothing_is_done(string[] line, string? token, int expected, string reason)
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (string id, string playerToken) = await service.SignIn("Kept");
        // Ids and tokens exist only after the sign-in, so the rows name them in braces and they
        // are filled in here. A player's token put where an id belongs names no player, hence the
        // 404 in that row.
        string[] args = [.. line.Select(a => a.Replace("{id}", id, StringComparison.Ordinal).Replace("{player-token}", playerToken, StringComparison.Ordinal))];

        (int status, string output, string errors) = await Run(service, token is null ? new Hashtable() : WithToken(token), args);

        // The output stays empty, so a script that reads it does not take a refusal for an answer.
        Assert.Equal((expected, ""), (status, output));
        // Single fails on no line or on several, and hands back the only one. Empty pieces are
        // dropped because the line ends with a line break.
        Assert.StartsWith(reason, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The service is asked directly, with the right token: a ban that took effect in spite of
        // its error would show here.
        Assert.False((await service.Send(HttpMethod.Get, $"/v1/operator/players/{id}", OperatorTokenTests.Token)).Body.GetProperty("banned").GetBoolean());
    }

    [Fact]
    public async Task The_token_comes_from_a_file_and_an_unreachable_service_is_one_line()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (string id, _) = await service.SignIn();
        string file = Path.Combine(Path.GetDirectoryName(service.DatabasePath)!, "operator-token");
        // The line break at the end, which editors usually leave, must not become part of the
        // token.
        await File.WriteAllTextAsync(file, OperatorTokenTests.Token + "\n");

        (int status, _, _) = await Run(service, WithToken("the environment's is not used"), "ban", id, "--token-file", file);

        // The environment holds a token the service would refuse, so success shows that the file
        // takes precedence.
        Assert.Equal(0, status);
        Assert.True((await service.Send(HttpMethod.Get, $"/v1/operator/players/{id}", OperatorTokenTests.Token)).Body.GetProperty("banned").GetBoolean());
        using var errors = new StringWriter();
        // Nothing is expected to listen on port 1, so the connection fails. That must come back as
        // a status and a message, not as an exception.
        Assert.Equal(OperatorCommands.Refused, await OperatorCommands.RunAsync(["backups", "--url", "http://127.0.0.1:1"], WithToken(), TextWriter.Null, errors));
        Assert.StartsWith("BusDash.Server backups: the service at http://127.0.0.1:1/ cannot be reached", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_help_lists_the_operator_commands()
    {
        using var output = new StringWriter();
        (int status, _) = await ServerProgram.StartAsync(["--help"], new Hashtable(), output, TextWriter.Null);

        Assert.Equal(ServerProgram.Stopped, status);
        // The space after backup matters: without it the text would also be found inside backups,
        // and a missing line for backup would go unnoticed.
        foreach (string command in (string[])["players", "player PLAYER", "remove-score PLAYER", "ban PLAYER", "unban PLAYER", "rename PLAYER NAME", "notify TEXT", "backup ", "backups", "--token-file FILE", "OperatorToken"])
            Assert.Contains(command, output.ToString(), StringComparison.Ordinal);
    }
}
