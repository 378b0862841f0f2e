using System.Collections;
using System.Net;

namespace BusDash.Server.Tests;

/// <summary>The standalone program's settings: appsettings.json, then the environment, then the command line.</summary>
public sealed class SettingsTests
{
    private const string Served = "--urls http://127.0.0.1:0 --db {folder}/services.db";

    /// <summary>Each row: PublicUrl in the file, in the environment plainly and with the prefix, on the command line (null: not there), and the one that wins.</summary>
    public static TheoryData<string?, string?, string?, string?, string> Precedence => new()
    {
        { "https://file.example", null, null, null, "https://file.example" },
        { "https://file.example", "https://plain.example", null, null, "https://plain.example" },
        { "https://file.example", null, "https://prefixed.example", null, "https://prefixed.example" },
        { null, "https://plain.example", "https://prefixed.example", null, "https://prefixed.example" },
        { "https://file.example", "https://plain.example", "https://prefixed.example", "https://line.example", "https://line.example" },
        { null, null, null, "https://line.example/game/", "https://line.example/game" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public async Task A_setting_from_the_environment_overrides_the_file_and_the_command_line_overrides_both(string? inFile, string? plain, string? prefixed, string? onLine, string expected)
    {
        var environment = new Dictionary<string, string>();
        if (plain is not null)
            environment["PublicUrl"] = plain;
        if (prefixed is not null)
            environment["BUSDASH_PUBLICURL"] = prefixed;
        string[] args = [.. Served.Split(' '), "--content", ContentTests.Shipped, .. onLine is null ? [] : new[] { "--public-url", onLine }];
        string? file = inFile is null ? null : $$"""{ "PublicUrl": "{{inFile}}" }""";

        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(args, environment, file);

        string document = await program.Http.GetStringAsync("/Ferrovane/menuad.xml");
        Assert.Contains($"{expected}/Ferrovane/menuad.png", document, StringComparison.Ordinal);
        Assert.DoesNotContain("{host}", document, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_addresses_come_from_ASPNETCORE_URLS_and_the_database_from_the_file()
    {
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(
            [],
            new Dictionary<string, string> { ["ASPNETCORE_URLS"] = "http://127.0.0.1:0" },
            """{ "Database": "{folder}/from-file.db" }""");

        Assert.Matches(@"^http://127\.0\.0\.1:[0-9]+$", program.Server.Server.Address);
        Assert.NotEqual("http://127.0.0.1:8080", program.Server.Server.Address);
        Assert.Equal(HttpStatusCode.OK, (await program.Http.GetAsync("/v1/status")).StatusCode);
        Assert.Equal(Path.Combine(program.Folder, "from-file.db"), program.Server.Database);
        Assert.True(File.Exists(program.Server.Database));
    }

    /// <summary>
    /// Each row: the settings file beyond a free port (unless it names the addresses) and a new
    /// database in the folder, an environment variable, and what the one error line says: a setting not from the
    /// command line is named by its key.
    /// </summary>
    public static TheoryData<string, string[], string> BadSettings => new()
    {
        { "\"Urls\": \"ftp://127.0.0.1:21\"", [], "Urls: 'ftp://127.0.0.1:21' must be an http or https address" },
        { "\"Urls\": \"https://127.0.0.1:0\"", [], "an https address needs a certificate" },
        { "", ["BUSDASH_DATABASE", "{folder}/missing/x.db"], "Database: no folder" },
        { "", ["BUSDASH_PUBLICURL", "https://game.example/?a=1"], "PublicUrl: 'https://game.example/?a=1' must have no query" },
        { "", ["PublicUrl", "/relative"], "PublicUrl: '/relative' must be an absolute http or https address" },
        { "\"ForwardedHeaders\": { \"KnownProxies\": [ \"10.0.0.1\", \"proxy\" ] }", [], "ForwardedHeaders:KnownProxies: 'proxy' is not an IP address" },
        { "\"ForwardedHeaders\": { \"KnownNetworks\": \"10.0.0.0/40\" }", [], "ForwardedHeaders:KnownNetworks: '10.0.0.0/40' is not a network" },
        { "\"Content\": \"{folder}/none\"", [], "Content: no folder" },
        { "\"Urls\": ", [], "the settings cannot be read" },
        { "", ["BUSDASH_OperatorToken", "too short"], "OperatorToken must be at least 16 characters, none of them spaces or control characters" },
        { "\"OperatorToken\": \"long enough but spaced\"", [], "OperatorToken must be at least 16 characters" },
        { "\"RateLimits\": { \"SignUp\": { \"Permits\": \"0\" } }", [], "RateLimits:SignUp:Permits: '0' must be a whole number from 1" },
        { "", ["BUSDASH_RateLimits__PlayerWrites__Window", "forever"], "RateLimits:PlayerWrites:Window: 'forever' must be a time from 00:00:01 to 1.00:00:00" },
        { "\"ScoreLimits\": { \"MaxRisePerHour\": \"-5\" } ", [], "ScoreLimits:MaxRisePerHour: '-5' must be a whole number from 0" },
        { "\"Backups\": { \"Interval\": \"00:00:10\" }", [], "Backups:Interval: '00:00:10' must be off or a time of at least 00:01:00" },
        { "\"Backups\": { \"Keep\": \"0\" }", [], "Backups:Keep: '0' must be a whole number from 1" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_anywhere_is_one_line_and_status_2_before_anything_is_created(string file, string[] variable, string problem)
    {
        string folder = Directory.CreateTempSubdirectory("busdash-settings-").FullName;
        try
        {
            string port = file.Contains("\"Urls\"", StringComparison.Ordinal) ? "" : "\"Urls\": \"http://127.0.0.1:0\", ";
            string settings = $$"""{ {{port}}"Database": "{folder}/new.db"{{(file.Length > 0 ? ", " + file : "")}} }""";
            await File.WriteAllTextAsync(Path.Combine(folder, "appsettings.json"), settings.Replace("{folder}", folder, StringComparison.Ordinal));
            var environment = new Hashtable();
            if (variable is [string name, string value])
                environment[name] = value.Replace("{folder}", folder, StringComparison.Ordinal);
            using var output = new StringWriter();
            using var errors = new StringWriter();

            (int status, StandaloneServer? server) = await ServerProgram.StartAsync(["--contentRoot", folder], environment, output, errors);
            if (server is not null)
                await server.DisposeAsync();

            Assert.Null(server);
            Assert.Equal(ServerProgram.BadCommandLine, status);
            string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(problem, line, StringComparison.Ordinal);
            Assert.Equal(["appsettings.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
