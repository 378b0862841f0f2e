/*
 * Runs one operator subcommand as a single HTTP request to a running service. ServerProgram asks
 * IsCommand first and then calls RunAsync, which checks the words and options, the service address
 * and the token in that order, so a bad command line ends before anything is sent. Request then
 * maps the subcommand to a method, path and body. A successful answer goes through Pretty to the
 * output, and a refusal goes through Reason to the error output. The tables Words and Options
 * decide what each subcommand accepts.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace BusDash.Server;

/// <summary>
/// The operator's subcommands: each calls one operator endpoint of a running service over HTTP and
/// prints its answer. The operator token comes from BUSDASH_OperatorToken or a --token-file, never
/// from the command line, where every user of the machine could read it.
/// </summary>
public static class OperatorCommands
{
    public const int Done = 0;
    /// <summary>
    /// Covers both an error status from the service and a service that gave no answer, so a script
    /// has to read the error output to tell them apart.
    /// </summary>
    public const int Refused = 1;
    public const int BadLine = 2;

    /// <summary>
    /// Shares its prefix with the other settings read from the environment, so the service and
    /// these commands can take the token from the same variable.
    /// </summary>
    public const string TokenVariable = SettingSources.Prefix + "OperatorToken";

    public const string Usage = """
        operator commands, calling a running service (--url, default http://127.0.0.1:8080) with the
        operator token from BUSDASH_OperatorToken or --token-file FILE:
          players [--name TEXT] [--banned] [--count N] [--after PLAYER]
                                     list players, those whose name holds TEXT, or the banned ones
          player PLAYER              a player: name, best score, ban
          remove-score PLAYER        take the player's score off the leaderboard
          ban PLAYER | unban PLAYER  ban a player (its score leaves the board) or lift the ban
          rename PLAYER NAME         give a player another name
          notify TEXT [--active-since TIME] [--send-after TIME]
                                     a notification to every player (or those active since TIME;
                                     times in UTC, ISO 8601 with an offset, e.g. 2026-12-24T08:00:00Z)
          backup                     back the database up now, into the backups folder beside it
          backups                    list the backups
        exit status: 0 done, 1 refused or out of reach (the reason on the error output), 2 a bad command line
        """;

    /// <summary>
    /// A file of exactly 4096 bytes is still read; one byte more is refused.
    /// </summary>
    private const int MaxTokenFileBytes = 4096;

    /// <summary>
    /// Replaces HttpClient's default of 100 seconds, which a long request such as a backup could
    /// exceed. When it runs out, SendAsync throws the TaskCanceledException that RunAsync catches.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>The subcommands, with how many words each takes after its name.</summary>
    private static readonly Dictionary<string, int> Words = new(StringComparer.Ordinal)
    {
        ["players"] = 0,
        ["player"] = 1,
        ["remove-score"] = 1,
        ["ban"] = 1,
        ["unban"] = 1,
        ["rename"] = 2,
        ["notify"] = 1,
        ["backup"] = 0,
        ["backups"] = 0,
    };

    /// <summary>
    /// Options that belong to one subcommand; Parse adds --url and --token-file for every
    /// subcommand. A subcommand missing here, such as "ban", takes just those two.
    /// </summary>
    private static readonly Dictionary<string, string[]> Options = new(StringComparer.Ordinal)
    {
        ["players"] = ["--name", "--banned", "--count", "--after"],
        ["notify"] = ["--active-since", "--send-after"],
    };

    /// <summary>
    /// The match is case-sensitive. A first word that is not in Words, such as "Ban", is left for
    /// the server's own command line to judge. RunAsync relies on this check, since it reads
    /// args[0] and looks it up in Words.
    /// </summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && Words.ContainsKey(args[0]);

    /// <summary>Runs the subcommand <paramref name="args"/> names; <paramref name="handler"/> carries its request (a test's own).</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, IDictionary environment, TextWriter output, TextWriter errors, HttpMessageHandler? handler = null)
    {
        string command = args[0];
        (List<string>? words, Dictionary<string, string?>? options, string? problem) = Parse(command, args);
        // Parse returns either both words and options or a problem, so problem is non-null in this
        // branch.
        if (words is null || options is null)
            return await Bad(errors, command, problem!).ConfigureAwait(false);
        if (Url(options) is not Uri url)
            return await Bad(errors, command, $"--url '{options["--url"]}' must be an absolute http or https address").ConfigureAwait(false);
        (string? token, string? tokenProblem) = Token(options, environment);
        if (token is null)
            return await Bad(errors, command, tokenProblem!).ConfigureAwait(false);
        (HttpMethod method, string path, object? body) = Request(command, words, options);
        // A handler passed in stays the caller's to dispose; without one, the client makes and
        // disposes its own.
        using var http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = Timeout;
        using var request = new HttpRequestMessage(method, new Uri(url, "v1/operator/" + path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
            request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
            // The body is read before the status is looked at, because a refusal's reason is in
            // the body too.
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                await output.WriteLineAsync(Pretty(text)).ConfigureAwait(false);
                return Done;
            }
            await errors.WriteLineAsync($"{Name(command)}: {(int)response.StatusCode} {Reason(text, response.ReasonPhrase)}").ConfigureAwait(false);
            return Refused;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            await errors.WriteLineAsync($"{Name(command)}: the service at {url} cannot be reached: {e.Message}").ConfigureAwait(false);
            return Refused;
        }
    }

    /// <summary>
    /// Splits the line into plain words and options, which may be mixed in any order. On a problem
    /// the words and options are null. Anything that begins with "--" is taken as an option, so a
    /// word such as a notification's text cannot begin that way.
    /// </summary>
    private static (List<string>? Words, Dictionary<string, string?>? Options, string? Problem) Parse(string command, IReadOnlyList<string> args)
    {
        string[] allowed = [.. Options.GetValueOrDefault(command, []), "--url", "--token-file"];
        var words = new List<string>();
        var options = new Dictionary<string, string?>(StringComparer.Ordinal);
        // Starts at 1 because args[0] is the subcommand itself.
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(arg);
                continue;
            }
            // Checked ahead of the unknown options so that the message can say where the token
            // belongs, and without repeating its value.
            if (arg == "--token")
                return (null, null, "the token is not taken on the command line: set BUSDASH_OperatorToken or give --token-file FILE");
            if (!allowed.Contains(arg, StringComparer.Ordinal))
                return (null, null, $"unknown option '{arg}'");
            if (options.ContainsKey(arg))
                return (null, null, $"{arg} is given twice");
            if (arg == "--banned")
            {
                // A flag without a value: the key's presence is what counts, so Query tests it
                // with ContainsKey.
                options[arg] = null;
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return (null, null, $"{arg} needs a value");
            // Steps over the value, so that the loop does not read it as a word.
            options[arg] = args[++i];
        }
        int wanted = Words[command];
        // Unquoted text shows up here: notify Hello all gives two words where one is wanted, and
        // the message is "needs 1 word after it, not 2".
        if (words.Count != wanted)
            return (null, null, wanted == 0 ? $"takes no words after it, not '{words[0]}'" : $"needs {wanted} {(wanted == 1 ? "word" : "words")} after it, not {words.Count}");
        return (words, options, null);
    }

    /// <summary>
    /// Returns null for an address that is not absolute http or https. Trailing slashes are reduced
    /// to one, which RunAsync needs when it appends the path.
    /// </summary>
    private static Uri? Url(Dictionary<string, string?> options)
    {
        string text = options.GetValueOrDefault("--url") ?? "http://127.0.0.1:8080";
        return Uri.TryCreate(text.TrimEnd('/') + "/", UriKind.Absolute, out Uri? url) && url.Scheme is "http" or "https" ? url : null;
    }

    /// <summary>
    /// Returns the token or a problem, one of them null. A token file that is named wins over the
    /// environment, and if it cannot be read the environment is not tried instead.
    /// </summary>
    private static (string?, string?) Token(Dictionary<string, string?> options, IDictionary environment)
    {
        string? token;
        if (options.GetValueOrDefault("--token-file") is string file)
        {
            try
            {
                var info = new FileInfo(file);
                // The size is checked before reading, so a large file named by mistake is not
                // loaded. For a missing file, Length throws a FileNotFoundException, which is an
                // IOException and is reported below.
                if (info.Length > MaxTokenFileBytes)
                    return (null, $"the token file '{file}' is larger than {MaxTokenFileBytes} bytes");
                // Trimming drops the newline that editors put at the end of a file.
                token = File.ReadAllText(file).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"the token file '{file}' cannot be read: {e.Message}");
            }
        }
        else
        {
            // The names are compared one by one to ignore case, so BUSDASH_OPERATORTOKEN is found
            // as well; the value is then fetched under the name as it is spelled in the
            // environment.
            token = environment.Keys.Cast<string>().FirstOrDefault(k => k.Equals(TokenVariable, StringComparison.OrdinalIgnoreCase)) is string name
                ? (environment[name] as string)?.Trim()
                : null;
        }
        return string.IsNullOrEmpty(token) ? (null, $"no operator token: set {TokenVariable} or give --token-file FILE") : (token, null);
    }

    /// <summary>
    /// Paths are relative to v1/operator/. The last arm serves "backups", the one name in Words
    /// without an arm of its own, so a subcommand added to Words needs an arm here or it would list
    /// the backups.
    /// </summary>
    private static (HttpMethod, string, object?) Request(string command, List<string> words, Dictionary<string, string?> options)
    {
        // A local function, so words[0] is read just in the arms that use it; "players" has no
        // words. Escaping keeps the player in one path segment: "a/b" becomes "a%2Fb".
        string Player() => Uri.EscapeDataString(words[0]);
        return command switch
        {
            "players" => (HttpMethod.Get, "players" + Query(options), null),
            "player" => (HttpMethod.Get, $"players/{Player()}", null),
            "remove-score" => (HttpMethod.Delete, $"players/{Player()}/score", null),
            "ban" => (HttpMethod.Post, $"players/{Player()}/ban", null),
            "unban" => (HttpMethod.Post, $"players/{Player()}/unban", null),
            "rename" => (HttpMethod.Put, $"players/{Player()}/name", new { name = words[1] }),
            "notify" => (HttpMethod.Post, "notifications", new Dictionary<string, object?>
            {
                ["contents"] = new Dictionary<string, string> { ["en"] = words[0] },
                ["active_since"] = options.GetValueOrDefault("--active-since"),
                ["send_after"] = options.GetValueOrDefault("--send-after"),
            }.Where(e => e.Value is not null).ToDictionary()),
            "backup" => (HttpMethod.Post, "backups", null),
            _ => (HttpMethod.Get, "backups", null),
        };
    }

    /// <summary>
    /// Builds the query in a fixed order whatever the order on the line: --banned --name "A b"
    /// gives "?name=A%20b&amp;banned=true". Values are passed on unchecked, so judging a --count is
    /// up to the service.
    /// </summary>
    private static string Query(Dictionary<string, string?> options)
    {
        var query = new List<string>();
        foreach ((string option, string key) in new[] { ("--name", "name"), ("--count", "count"), ("--after", "after") })
        {
            if (options.GetValueOrDefault(option) is string value)
                query.Add($"{key}={Uri.EscapeDataString(value)}");
        }
        if (options.ContainsKey("--banned"))
            query.Add("banned=true");
        return query.Count == 0 ? "" : "?" + string.Join('&', query);
    }

    private static string Pretty(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            return JsonSerializer.Serialize(document.RootElement, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        catch (JsonException)
        {
            // An answer that is not JSON, an empty one included, is printed as it came.
            return json;
        }
    }

    /// <summary>A problem's detail (or title), else the status's own words.</summary>
    private static string Reason(string text, string? phrase)
    {
        try
        {
            using JsonDocument problem = JsonDocument.Parse(text);
            JsonElement root = problem.RootElement;
            // The object check comes first because TryGetProperty throws on an array or a plain
            // value. The title is looked up just when there is no detail, and both lookups fill
            // the same variable.
            if (root.ValueKind == JsonValueKind.Object && (root.TryGetProperty("detail", out JsonElement detail) || root.TryGetProperty("title", out detail)))
                return detail.GetString() ?? phrase ?? "";
        }
        catch (JsonException)
        {
        }
        return phrase ?? "";
    }

    private static string Name(string command) => $"BusDash.Server {command}";

    /// <summary>
    /// Shared ending for a bad command line: writes the problem and returns the status, so that
    /// RunAsync can return its result directly.
    /// </summary>
    private static async Task<int> Bad(TextWriter errors, string command, string problem)
    {
        await errors.WriteLineAsync($"{Name(command)}: {problem}; see --help").ConfigureAwait(false);
        return BadLine;
    }
}
