using Microsoft.AspNetCore.Http;

namespace BusDash.Server;

/// <summary>
/// The standalone program's options, checked before anything is opened or created: each option
/// once, with its value; addresses that Kestrel can bind; a database in a folder that exists.
/// </summary>
public sealed record ServerCommandLine
{
    public const string Usage = """
        BusDash service: the configuration documents and pictures, and the players, leaderboard,
        achievements and notifications of the game.

        usage: BusDash.Server [--urls URL[;URL...]] [--db PATH] [--content DIR]
               BusDash.Server --version

          --urls URL[;URL...]  http(s) addresses to listen on (default http://127.0.0.1:8080)
          --db PATH            the SQLite database, created if missing (default services.db here)
          --content DIR        a folder of documents and pictures to serve (default none)
          --version            print the version and exit
          --help               this text

        exit status: 0 after a clean stop, 1 when the service cannot start, 2 for a bad command line
        """;

    public IReadOnlyList<string> Urls { get; private init; } = ["http://127.0.0.1:8080"];

    public string Database { get; private init; } = "services.db";

    public string? ContentDirectory { get; private init; }

    /// <summary>Whether the usage text was asked for, anywhere on the line.</summary>
    public bool Help { get; private init; }

    /// <summary>Whether the version was asked for, anywhere on the line.</summary>
    public bool Version { get; private init; }

    /// <summary>What is wrong with the command line, or null.</summary>
    public string? Problem { get; private init; }

    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h"))
            return new ServerCommandLine { Help = true };
        if (args.Contains("--version"))
            return new ServerCommandLine { Version = true };
        var line = new ServerCommandLine();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (option is not ("--urls" or "--db" or "--content"))
                return Bad($"unknown option '{option}'");
            if (!seen.Add(option))
                return Bad($"{option} is given twice");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return Bad($"{option} needs a value");
            string value = args[++i];
            string? problem;
            (line, problem) = option switch
            {
                "--urls" => WithUrls(line, value),
                "--db" => WithDatabase(line, value),
                _ => WithContent(line, value),
            };
            if (problem is not null)
                return Bad(problem);
        }
        return line;
    }

    private static ServerCommandLine Bad(string problem) => new() { Problem = problem };

    private static (ServerCommandLine, string?) WithUrls(ServerCommandLine line, string value)
    {
        string[] urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0)
            return (line, "--urls needs at least one address");
        foreach (string url in urls)
        {
            if (UrlProblem(url) is string problem)
                return (line, $"--urls: '{url}' {problem}");
        }
        return (line with { Urls = urls }, null);
    }

    /// <summary>Why Kestrel could not listen on <paramref name="url"/>, or null.</summary>
    private static string? UrlProblem(string url)
    {
        BindingAddress address;
        try
        {
            address = BindingAddress.Parse(url);
        }
        catch (FormatException)
        {
            return "is not an address (scheme://host:port)";
        }
        if (address.Scheme is not ("http" or "https"))
            return "must be an http or https address";
        if (address.IsUnixPipe)
            return null;
        if (address.Host.Length == 0)
            return "has no host";
        if (address.Port is < 0 or > 65535)
            return "has a port outside 0 to 65535";
        return address.PathBase.Length == 0 ? null : "must not have a path";
    }

    private static (ServerCommandLine, string?) WithDatabase(ServerCommandLine line, string value)
    {
        string full = Path.GetFullPath(value);
        if (Directory.Exists(full))
            return (line, $"--db: '{value}' is a folder, not a database file");
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            return (line, $"--db: no folder '{folder}' for the database");
        return (line with { Database = value }, null);
    }

    private static (ServerCommandLine, string?) WithContent(ServerCommandLine line, string value) =>
        Directory.Exists(value) ? (line with { ContentDirectory = value }, null) : (line, $"--content: no folder '{value}'");
}
