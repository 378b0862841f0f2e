using System.Globalization;
using BusDash.Engine.Ads;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Settings;

namespace BusDash.Engine.Hosting;

/// <summary>
/// What a deployment decides rather than the player: where the configuration documents and the
/// game's services (players, leaderboard, achievements, notifications) come from, the application's package identifier, where store links lead and how long a download may take.
/// Read from a small "key = value" file beside the saved progress; a bad line is reported and skipped.
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileName = "deployment.cfg";

    /// <summary>The <see cref="ConfigHost"/> and <see cref="Services"/> value that turns them off.</summary>
    public const string NoHost = "none";

    /// <summary>The <see cref="ConfigHost"/> and <see cref="Services"/> value of the service the game runs itself on a loopback port.</summary>
    public const string EmbeddedHost = "embedded";

    /// <summary>"embedded", "none", or the scheme and host ("https://cdn.example.com") that the document paths are relative to.</summary>
    public string ConfigHost { get; init; } = EmbeddedHost;

    /// <summary>"embedded", "none" (offline: no service is reached), or the scheme and host of the service.</summary>
    public string Services { get; init; } = EmbeddedHost;

    public string PackageId { get; init; } = "";

    public string StoreWebAddress { get; init; } = UrlPolicy.DefaultStoreWebAddress;

    public TimeSpan DownloadTimeout { get; init; } = new DownloadLimits().Timeout;

    /// <summary>The sandbox ad networks' identifiers and behaviour ("ads-…" keys).</summary>
    public AdSandboxSettings Ads { get; init; } = new();

    public const string Template = """
        # BusDash deployment settings: one "key = value" a line; # starts a comment.
        #
        # config-host        embedded (the documents shipped with the game), none (code defaults only),
        #                    or the http(s) address the configuration paths are relative to
        # services           embedded (players, leaderboard, achievements and notifications kept by the game
        #                    itself), none (offline) or the http(s) address of a shared service
        # package-id         the application's package identifier, looked up in the menu advert document
        # store-web-address  where store links "market://details?id=ID" lead; ID is appended
        # download-timeout   seconds a document or picture download may take
        """ + "\n" + AdSandboxSettings.Template;

    /// <summary>No deployment file comes near this; a larger one is not read at all.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Reads <paramref name="path"/> over <paramref name="defaults"/>; a missing file leaves the defaults.</summary>
    public static DeploymentSettings Load(string path, DeploymentSettings defaults, DebugLog log)
    {
        string? text;
        try
        {
            if (!File.Exists(path))
                return defaults;
            text = BoundedFile.ReadText(new RealFileSystem(), path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: cannot be read ({e.Message}); using the default deployment settings.");
            return defaults;
        }
        if (text is null)
        {
            log.Warning($"{path}: larger than {MaxFileBytes} bytes; using the default deployment settings.");
            return defaults;
        }
        return Read(text, defaults, (line, problem) => log.Warning($"{path}:{line}: {problem}; line skipped."));
    }

    /// <summary>
    /// Applies every good line of <paramref name="text"/> over <paramref name="defaults"/>, a later
    /// line over an earlier one; each bad line is reported with its number and changes nothing.
    /// </summary>
    internal static DeploymentSettings Read(string text, DeploymentSettings defaults, Action<int, string> skipped)
    {
        string[] lines = text.Split('\n');
        DeploymentSettings settings = defaults;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = WithoutComment(lines[i]).Trim();
            if (line.Length == 0)
                continue;
            string? problem = TryApply(ref settings, line);
            if (problem is not null)
                skipped(i + 1, problem);
        }
        return settings;
    }

    /// <summary>A '#' starts a comment at the start of a line or after a space, so that an address may still hold one.</summary>
    private static string WithoutComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        }
        return line;
    }

    private static string? TryApply(ref DeploymentSettings settings, string line)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
            return "expected \"key = value\"";
        string key = line[..eq].Trim();
        string value = line[(eq + 1)..].Trim();
        switch (key)
        {
            case "config-host":
                if (!IsValidConfigHost(value))
                    return $"config-host must be {EmbeddedHost}, {NoHost} or an http(s) address, not '{value}'";
                settings = settings with { ConfigHost = NormalizeHost(value) };
                return null;
            case "services":
                if (!IsValidConfigHost(value))
                    return $"services must be {EmbeddedHost}, {NoHost} or an http(s) address, not '{value}'";
                settings = settings with { Services = NormalizeHost(value) };
                return null;
            case "package-id":
                if (value.Length == 0)
                    return "package-id is empty";
                settings = settings with { PackageId = value };
                return null;
            case "store-web-address":
                if (!IsWebAddress(value))
                    return $"store-web-address must be an http(s) address, not '{value}'";
                settings = settings with { StoreWebAddress = value };
                return null;
            case "download-timeout":
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || seconds > 600)
                    return $"download-timeout must be a number of seconds between 0 and 600, not '{value}'";
                settings = settings with { DownloadTimeout = TimeSpan.FromSeconds(seconds) };
                return null;
            case not null when key.StartsWith(AdSandboxSettings.KeyPrefix, StringComparison.Ordinal):
                AdSandboxSettings ads = settings.Ads;
                string? adProblem = AdSandboxSettings.TryApply(ref ads, key, value);
                settings = settings with { Ads = ads };
                return adProblem;
            default:
                return $"unknown key '{key}'";
        }
    }

    public static bool IsValidConfigHost(string value) => value is EmbeddedHost or NoHost || IsWebAddress(value);

    /// <summary>Drops a trailing slash so that the document paths, which start with one, join cleanly.</summary>
    public static string NormalizeHost(string value) => value is EmbeddedHost or NoHost ? value : value.TrimEnd('/');

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme is ("http" or "https") && uri.Host.Length > 0;
}
