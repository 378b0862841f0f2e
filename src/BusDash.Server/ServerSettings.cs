/*
 * Turns the merged configuration into one immutable record of settings, or into a message for the
 * first problem found. Read starts from a record of defaults and hands it through steps for
 * addresses, database, content folder, public address, proxies, operations and certificate. A step
 * answers with a changed copy or with a problem, and once there is a problem the remaining steps
 * are skipped. The private helpers test texts and paths but create no file or folder.
 */
using System.Net;
using BusDash.Service;
using BusDash.Service.Limits;
using BusDash.Service.Operations;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace BusDash.Server;

/// <summary>
/// The standalone program's settings, checked before anything is opened or created: addresses that
/// Kestrel can bind, with a certificate for https; a database in a folder that exists; a content
/// folder; a public address; the trusted proxies.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>
    /// Loopback only, so the server is out of reach from other machines until Urls is set.
    /// </summary>
    public IReadOnlyList<string> Urls { get; private init; } = ["http://127.0.0.1:8080"];

    /// <summary>
    /// A relative name is resolved against the process's working directory.
    /// </summary>
    public string Database { get; private init; } = "services.db";

    public string? ContentDirectory { get; private init; }

    public IReadOnlyDictionary<string, string> ContentAliases { get; private init; } = DirectoryContent.DefaultAliases;

    public Uri? PublicUrl { get; private init; }

    /// <summary>
    /// Null, not empty, when neither proxies nor networks are configured; Proxies sets this and
    /// KnownNetworks together.
    /// </summary>
    public IReadOnlyList<IPAddress>? KnownProxies { get; private init; }

    public IReadOnlyList<IPNetwork>? KnownNetworks { get; private init; }

    /// <summary>The operator's token, from the settings file or the environment only; never shown.</summary>
    public string? OperatorToken { get; internal init; }

    public ScoreLimits ScoreLimits { get; internal init; } = GamePayouts.Limits;

    public RateLimits RateLimits { get; internal init; } = RateLimits.Defaults;

    /// <summary>A backup a day, the last week's kept.</summary>
    public BackupSettings Backups { get; internal init; } = new() { Interval = TimeSpan.FromDays(1) };

    /// <summary>All the settings, Kestrel's and the log's among them.</summary>
    public IConfiguration Configuration { get; private init; } = new ConfigurationBuilder().Build();

    /// <summary>The settings in <paramref name="configuration"/>, or what is wrong with them; a setting the command line gave is named as it was there.</summary>
    public static (ServerSettings? Settings, string? Problem) Read(IConfiguration configuration, IReadOnlyDictionary<string, string> givenAs)
    {
        // Gives the name to use in a message: the option as typed when givenAs has the key,
        // otherwise the configuration key itself.
        string Name(string key) => givenAs.TryGetValue(key, out string? option) ? option : key;
        var settings = new ServerSettings { Configuration = configuration };
        string? problem;
        (settings, problem) = WithUrls(settings, configuration["Urls"], Name("Urls"));
        // An absent key keeps the default file name; a key that is present but empty gets into
        // WithDatabase and is refused there.
        if (problem is null && configuration["Database"] is string database)
            (settings, problem) = WithDatabase(settings, database, Name("Database"));
        // ContentAliases is read only together with a content folder that exists; without Content
        // both properties keep their defaults.
        if (problem is null && configuration["Content"] is string content)
        {
            (settings, problem) = Directory.Exists(content)
                ? (settings with { ContentDirectory = content, ContentAliases = Aliases(configuration.GetSection("ContentAliases")) }, null)
                : (settings, $"{Name("Content")}: no folder '{content}'");
        }
        // Inside this record the bare name PublicUrl means the property, so the parser is reached
        // as Service.PublicUrl.
        if (problem is null && configuration["PublicUrl"] is string publicUrl)
        {
            (Uri? url, string? wrong) = Service.PublicUrl.Parse(publicUrl);
            (settings, problem) = (settings with { PublicUrl = url }, wrong is null ? null : $"{Name("PublicUrl")}: '{publicUrl}' {wrong}");
        }
        // The ref argument lets a step replace the settings while its return value carries just
        // the problem; ??= does not call the step when a problem is already known.
        problem ??= Proxies(ref settings, configuration.GetSection("ForwardedHeaders"));
        problem ??= OperationsSettings.Read(ref settings, configuration);
        // Runs after WithUrls because it judges the addresses that were accepted, defaults
        // included.
        problem ??= CertificateCheck.Problem(settings.Urls, configuration.GetSection("Kestrel"), Name);
        // Just one half of the pair is set: with a problem, the partly filled record is dropped.
        return problem is null ? (settings, null) : (null, problem);
    }

    private static (ServerSettings, string?) WithUrls(ServerSettings settings, string? value, string name)
    {
        // No value is not an error; the default address stays.
        if (value is null)
            return (settings, null);
        string[] urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0)
            return (settings, $"{name} needs at least one address");
        foreach (string url in urls)
        {
            if (UrlProblem(url) is string problem)
                return (settings, $"{name}: '{url}' {problem}");
        }
        return (settings with { Urls = urls }, null);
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
        // Kestrel's address parser takes other schemes too, so the scheme needs its own check.
        if (address.Scheme is not ("http" or "https"))
            return "must be an http or https address";
        if (address.IsUnixPipe)
            return null;
        if (address.Host.Length == 0)
            return "has no host";
        // Port 0 passes, since it asks the system for a free port; 70000 is refused.
        if (address.Port is < 0 or > 65535)
            return "has a port outside 0 to 65535";
        return address.PathBase.Length == 0 ? null : "must not have a path";
    }

    private static (ServerSettings, string?) WithDatabase(ServerSettings settings, string value, string name)
    {
        if (value.Length == 0)
            return (settings, $"{name} needs a file name or a PostgreSQL connection string");
        // Must come before the path checks, which would take a connection string for a file name.
        if (PostgresAddress.IsPostgres(value))
        {
            try
            {
                // Called only for the ArgumentException it throws on a bad value; its result is
                // dropped and the text is kept as given.
                PostgresAddress.ConnectionString(value);
                return (settings with { Database = value }, null);
            }
            catch (ArgumentException e)
            {
                // .NET appends " (Parameter 'name')" to the message of an ArgumentException; the
                // cut keeps that out of what the user reads.
                return (settings, $"{name}: {e.Message.Split(" (Parameter", 2)[0]}");
            }
        }
        string full = Path.GetFullPath(value);
        if (Directory.Exists(full))
            return (settings, $"{name}: '{value}' is a folder, not a database file");
        string? folder = Path.GetDirectoryName(full);
        // The file itself may be missing, but its folder must exist: for "data/x.db" the folder
        // "data" is looked for under the working directory. A root path has no parent, hence the
        // null test.
        if (folder is not null && !Directory.Exists(folder))
            return (settings, $"{name}: no folder '{folder}' for the database");
        return (settings with { Database = value }, null);
    }

    private static Dictionary<string, string> Aliases(IConfigurationSection section)
    {
        // A copy, so the shared defaults stay unchanged; configured entries replace defaults with
        // the same key, compared by exact case, and add new ones.
        var aliases = new Dictionary<string, string>(DirectoryContent.DefaultAliases, StringComparer.Ordinal);
        foreach (IConfigurationSection alias in section.GetChildren())
        {
            // An entry without a value of its own, such as a nested section, is passed over.
            if (alias.Value is string file)
                aliases[alias.Key] = file;
        }
        return aliases;
    }

    /// <summary>The trusted proxies: a list, or one value of addresses apart by ";" or ",".</summary>
    private static string? Proxies(ref ServerSettings settings, IConfigurationSection section)
    {
        var proxies = new List<IPAddress>();
        foreach (string text in Values(section.GetSection("KnownProxies")))
        {
            if (!IPAddress.TryParse(text, out IPAddress? proxy))
                return $"ForwardedHeaders:KnownProxies: '{text}' is not an IP address";
            proxies.Add(proxy);
        }
        var networks = new List<IPNetwork>();
        foreach (string text in Values(section.GetSection("KnownNetworks")))
        {
            if (!IPNetwork.TryParse(text, out IPNetwork network))
                return $"ForwardedHeaders:KnownNetworks: '{text}' is not a network (address/prefix length)";
            networks.Add(network);
        }
        // Reached only when both lists parsed whole, so a bad entry leaves the settings untouched.
        // One entry in either list sets both, the other perhaps empty.
        if (proxies.Count > 0 || networks.Count > 0)
            settings = settings with { KnownProxies = proxies, KnownNetworks = networks };
        return null;
    }

    private static IEnumerable<string> Values(IConfigurationSection section) =>
        (section.Value is string one ? [one] : section.GetChildren().Select(c => c.Value ?? ""))
            .SelectMany(v => v.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
