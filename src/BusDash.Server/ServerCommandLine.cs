/*
 * Turns the server's arguments into configuration keys and values without judging the values.
 * Parse walks the line, has Key translate each option to its setting, and returns a record that
 * holds a request for help or the version, a problem, or the settings. Callers should look at
 * Help, Version and Problem before using Settings, since those outcomes leave it empty. GivenAs
 * has the same keys as Settings, so that a later complaint about a value can name the option as it
 * was typed.
 */
namespace BusDash.Server;

/// <summary>
/// The standalone program's command line: settings as "--Key value" or "--Key=value" (a key of
/// <see cref="SettingKeys"/>, "Section:Key" below one of its sections), with shorthands for the common
/// ones. Each setting once, with its value; nothing else is taken.
/// </summary>
public sealed record ServerCommandLine
{
    public const string Usage = """
        BusDash service: the configuration documents and pictures, and the players, leaderboard,
        achievements and notifications of the game.

        usage: BusDash.Server [--urls URL[;URL...]] [--db DATABASE] [--content DIR] [--public-url URL]
                              [--cert FILE [--cert-key FILE]] [--KEY VALUE ...]
               BusDash.Server migrate --from FILE --to CONNECTION
               BusDash.Server --version
               BusDash.Server COMMAND [WORDS] [--url URL] [--token-file FILE]   (the operator's commands, below)

          --urls URL[;URL...]  http(s) addresses to listen on (Urls; default http://127.0.0.1:8080)
          --db DATABASE        the SQLite database file, created if missing, or a PostgreSQL database: a
                               connection string (Host=…;Database=…) or a postgres:// address, its schema
                               made or stepped forward at start (Database; default services.db here)
          --content DIR        a folder of documents and pictures to serve (Content; default none)
          --public-url URL     the address players reach the service at, which "{host}" in the documents
                               becomes (PublicUrl; default: the scheme and host each request names)
          --cert FILE          the TLS certificate for https addresses: a PFX, or with --cert-key a PEM
                               (Kestrel:Certificates:Default:Path; its password: ...:Password)
          --cert-key FILE      the PEM certificate's private key (Kestrel:Certificates:Default:KeyPath)
          --version            print the version and exit
          migrate --from FILE --to CONNECTION
                               copy a SQLite database into an empty PostgreSQL one, in one transaction,
                               and check the counts (a database that holds rows already is refused)
          --help               this text

        Every setting can also be given in appsettings.json (and appsettings.ENVIRONMENT.json) in the
        settings folder, in the environment, or on this command line, each overriding the one before:
          Urls, Database, Content, PublicUrl       as above
          ContentAliases:NAME=FILE                 a file name the content folder lacks, answered with FILE
                                                   of the same folder (default Dr.xml and Dr.xm: menuad.xml)
          ForwardedHeaders:KnownProxies            proxies whose X-Forwarded-For/-Proto/-Host are believed
          ForwardedHeaders:KnownNetworks           networks of such proxies (CIDR); with neither, loopback
          Kestrel:...                              Kestrel's endpoints, certificates and limits
          Logging:...                              log levels; Logging:Console:FormatterName=json for JSON lines
          OperatorToken                            the operator's secret, 16 characters or more: opens the
                                                   moderation and operations endpoints (/v1/operator/...)
                                                   and the operator console (/console) to it; taken from
                                                   the file or the environment only
          RateLimits:SignUp:Permits, :Window       sign-ups from one address (default 20 in 00:10:00)
          RateLimits:PlayerWrites:Permits, :Window a player's writes (default 60 in 00:01:00)
          ScoreLimits:MaxFirstScore, :MaxRisePerPost, :MaxRisePerHour
                                                   how far a score may rise (default 17480, 17480, 349600)
          Backups:Interval, Backups:Keep           a backup every Interval (default 1.00:00:00; off: only
                                                   on request), the newest Keep kept (default 7)
          contentRoot, environment                 the settings folder (default the program's) and the
                                                   environment name (default Production)
        In the environment a setting's ":" is "__", and it is read with the prefix BUSDASH_ too
        (BUSDASH_PUBLICURL, BUSDASH_KESTREL__CERTIFICATES__DEFAULT__PASSWORD), and ASPNETCORE_URLS as usual.

        exit status: 0 after a clean stop, 1 when the service cannot start, 2 for a bad setting
        """;

    /// <summary>The settings a command line may give: the top-level keys, and the sections whose keys it may name.</summary>
    public static readonly IReadOnlyList<string> SettingKeys = ["Urls", "Database", "Content", "PublicUrl", "contentRoot", "environment"];

    /// <summary>
    /// A key below one of these is accepted whatever follows the colon: "--Logging:Anything x"
    /// passes here. OperatorToken is in neither list, so it is refused on the command line, where
    /// other users of the machine could read it.
    /// </summary>
    public static readonly IReadOnlyList<string> SettingSections = ["ContentAliases", "ForwardedHeaders", "Kestrel", "Logging", "RateLimits", "ScoreLimits", "Backups"];

    /// <summary>
    /// These match case-sensitively, unlike the setting names: "--DB" is unknown, while "--CONTENT"
    /// is still accepted because it equals the key Content when case is ignored.
    /// </summary>
    private static readonly Dictionary<string, string> Shorthands = new(StringComparer.Ordinal)
    {
        ["--urls"] = "Urls",
        ["--db"] = "Database",
        ["--content"] = "Content",
        ["--public-url"] = "PublicUrl",
        ["--cert"] = "Kestrel:Certificates:Default:Path",
        ["--cert-key"] = "Kestrel:Certificates:Default:KeyPath",
    };

    /// <summary>The settings given, by key.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; private init; } = new Dictionary<string, string>();

    /// <summary>How each setting given was named on the line ("--db" for Database), to name it so in a problem.</summary>
    public IReadOnlyDictionary<string, string> GivenAs { get; private init; } = new Dictionary<string, string>();

    /// <summary>Whether the usage text was asked for, anywhere on the line.</summary>
    public bool Help { get; private init; }

    /// <summary>Whether the version was asked for, anywhere on the line.</summary>
    public bool Version { get; private init; }

    /// <summary>What is wrong with the command line, or null.</summary>
    public string? Problem { get; private init; }

    /// <summary>
    /// Stops at the first problem, and the result then carries none of the settings read before it.
    /// </summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        // Help and version are looked for across the whole line before anything else, so they win
        // over mistakes elsewhere on it, and help wins over version. They are found even where a
        // value would stand, as in "--db --help".
        if (args.Any(a => a is "--help" or "-h"))
            return new ServerCommandLine { Help = true };
        if (args.Contains("--version"))
            return new ServerCommandLine { Version = true };
        // Both dictionaries ignore case, as configuration keys do, so "--Logging:X" and
        // "--logging:x" count as the same setting given twice.
        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var givenAs = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            string? value = null;
            // Splits at the first "=", so a value may hold more of them: "--db=Host=a;Database=b"
            // gives "--db" and "Host=a;Database=b". From here option is the name alone, which
            // keeps the value out of the messages below.
            int equals = option.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0 && option.StartsWith("--", StringComparison.Ordinal))
                (option, value) = (option[..equals], option[(equals + 1)..]);
            if (Key(option) is not string key)
                return Bad($"unknown option '{option}'");
            // Compares settings, not spellings: "--db a --Database b" is refused because both name
            // Database.
            if (givenAs.ContainsKey(key))
                return Bad($"{option} is given twice");
            // Still null when there was no "=", and then the next argument is the value. "--db="
            // gives an empty value, which is kept and does not take the next argument.
            if (value is null)
            {
                // A following argument that begins with "--" is taken for the next option. A value
                // that really begins so has to be written with "=", as in "--content=--pictures".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Bad($"{option} needs a value");
                value = args[++i];
            }
            // Both are filled under the same key, which the check for a repeated setting above
            // depends on.
            settings[key] = value;
            givenAs[key] = option;
        }
        return new ServerCommandLine { Settings = settings, GivenAs = givenAs };
    }

    /// <summary>The setting an option names, or null.</summary>
    private static string? Key(string option)
    {
        // Comes first because a shorthand such as "--cert" stands for a longer key and is not
        // itself a setting.
        if (Shorthands.TryGetValue(option, out string? shorthand))
            return shorthand;
        // A stray word ends here and is reported by Parse as an unknown option.
        if (!option.StartsWith("--", StringComparison.Ordinal))
            return null;
        string key = option[2..];
        // Returns the spelling from SettingKeys, so "--database" gives "Database". A key below a
        // section is returned as it was typed.
        if (SettingKeys.FirstOrDefault(k => k.Equals(key, StringComparison.OrdinalIgnoreCase)) is string top)
            return top;
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        // There must be text on both sides of the first colon: "Kestrel:" and ":Path" are refused.
        // Just the part before it is checked, so "Kestrel:Limits:X" passes because of "Kestrel".
        return colon > 0 && colon < key.Length - 1 && SettingSections.Contains(key[..colon], StringComparer.OrdinalIgnoreCase) ? key : null;
    }

    private static ServerCommandLine Bad(string problem) => new() { Problem = problem };
}
