/*
 * Checks who can reach the operator's endpoints, using one table of methods and paths for two
 * theories. With an operator token set, a caller with another token or none gets 401 or 403 and
 * changes nothing; with none set, the same paths answer 404 even to the right token. StartAsync
 * and Token also serve the other operator tests, which need a service that has an operator. The
 * last test runs the program itself, where the token comes in through an environment variable.
 */
using System.Net;
using System.Text.Json;

namespace BusDash.Server.Tests;

/// <summary>The operator's endpoints answer the operator's token alone, and are not there without one.</summary>
public sealed class OperatorTokenTests
{
    public const string Token = "operator-secret-0123456789";

    /// <summary>
    /// The token is set first and more is applied to the result, so a caller's changes have the
    /// last word, even over the token.
    /// </summary>
    internal static Task<ServiceUnderTest> StartAsync(Func<BusDash.Service.ServerOptions, BusDash.Service.ServerOptions>? more = null) =>
        ServiceUnderTest.StartAsync(options: o => (more ?? (x => x))(o with { OperatorToken = Token }));

    /// <summary>
    /// An operator endpoint is covered by both theories once it has a row here. {id} is replaced in
    /// each test by the player who has just signed in.
    /// </summary>
    public static TheoryData<string, string> Endpoints => new()
    {
        { "GET", "/v1/operator/players" },
        { "GET", "/v1/operator/players/{id}" },
        { "DELETE", "/v1/operator/players/{id}/score" },
        { "POST", "/v1/operator/players/{id}/ban" },
        { "POST", "/v1/operator/players/{id}/unban" },
        { "PUT", "/v1/operator/players/{id}/name" },
        { "POST", "/v1/operator/notifications" },
        { "GET", "/v1/operator/backups" },
        { "POST", "/v1/operator/backups" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task A_missing_or_wrong_token_is_401_and_a_players_token_403_and_nothing_is_done(string method, string path)
    {
        await using ServiceUnderTest service = await StartAsync();
        (string id, string playerToken) = await service.SignIn("Driver");
        // Gives the DELETE row something to remove, so that an action carried out despite the
        // refusal would be visible.
        await service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", playerToken, new { score = 500 });
        string target = path.Replace("{id}", id, StringComparison.Ordinal);
        // Sent with every row: name serves the rename and contents the notification. The token
        // must be judged before the body, whose fields do not suit each endpoint.
        object body = new { name = "Renamed", contents = new { en = "Hello" } };

        (string? Token, HttpStatusCode Status, string Reason)[] refusals =
        [
            (null, HttpStatusCode.Unauthorized, "the operator token is needed"),
            ("not-the-operator-token-at-all", HttpStatusCode.Unauthorized, "the operator token is not valid"),
            (Token + "x", HttpStatusCode.Unauthorized, "the operator token is not valid"),
            (playerToken, HttpStatusCode.Forbidden, "a player's token does not reach the operator's endpoints"),
        ];
        // The right token with one letter more must fail, so matching its beginning is not enough.
        // A player's token is a known one without the right to be here, hence 403 and not 401.
        foreach ((string? token, HttpStatusCode status, string reason) in refusals)
        {
            (HttpStatusCode answered, JsonElement problem) = await service.Send(new HttpMethod(method), target, token, body);
            Assert.Equal(status, answered);
            Assert.StartsWith(reason, Problems.Reason(problem, status), StringComparison.Ordinal);
        }

        JsonElement board = (await service.Send(HttpMethod.Get, "/v1/leaderboard", playerToken)).Body;
        // A rename or a removed score would show here; the two checks below look for a
        // notification sent and a backup made.
        Assert.Equal(("Driver", 500), (board.GetProperty("own").GetProperty("name").GetString(), board.GetProperty("own").GetProperty("score").GetInt32()));
        Assert.Empty((await service.Send(HttpMethod.Get, $"/v1/players/{id}/notifications", playerToken)).Body.GetProperty("notifications").EnumerateArray());
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(service.DatabasePath)!, "backups")));
    }

    /// <summary>
    /// The counterpart to the refusals, which a service that turned everybody away would pass as
    /// well.
    /// </summary>
    [Fact]
    public async Task The_operators_token_is_let_through()
    {
        await using ServiceUnderTest service = await StartAsync();
        (string id, _) = await service.SignIn("Driver");

        (HttpStatusCode status, JsonElement player) = await service.Send(HttpMethod.Get, $"/v1/operator/players/{id}", Token);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(("Driver", false), (player.GetProperty("name").GetString(), player.GetProperty("banned").GetBoolean()));
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Without_an_operator_token_the_endpoints_are_not_there(string method, string path)
    {
        // Started without the helper above, so no operator token is set.
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string playerToken) = await service.SignIn();

        // All three must get the same 404; a 401 or 403 would tell the caller that such endpoints
        // exist.
        foreach (string? token in (string?[])[null, playerToken, Token])
        {
            (HttpStatusCode status, _) = await service.Send(new HttpMethod(method), path.Replace("{id}", id, StringComparison.Ordinal), token, new { name = "x" });
            Assert.Equal(HttpStatusCode.NotFound, status);
        }
    }

    [Fact]
    public async Task The_standalone_program_takes_the_token_from_its_environment_and_never_prints_it()
    {
        // Port 0 lets the system choose a free port, so this does not clash with other servers on
        // the machine.
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(
            ["--urls", "http://127.0.0.1:0", "--db", "{folder}/services.db"], new Dictionary<string, string> { ["BUSDASH_OperatorToken"] = Token });
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/operator/players");
        // Set on this one request and not on the client, so the second request below goes out
        // without a token.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Token);

        using HttpResponseMessage answer = await program.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // 401 and not 404: the variable has switched the endpoints on, and they ask for the token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await program.Http.GetAsync("/v1/operator/players")).StatusCode);

        using var errors = new StringWriter();
        (int status, _) = await ServerProgram.StartAsync(["--urls", "http://127.0.0.1:0", "--OperatorToken", Token], new System.Collections.Hashtable(), TextWriter.Null, errors);
        Assert.Equal(ServerProgram.BadCommandLine, status);
        // The setting is accepted from the environment but not as an option. The message may
        // repeat the option's name, but not the value that followed it.
        Assert.StartsWith("BusDash.Server: unknown option '--OperatorToken'", errors.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Token, errors.ToString(), StringComparison.Ordinal);
    }
}
