using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.Engine.Online;

/// <summary>
/// The player id and token an installation was given, kept in a small file in the data folder,
/// replaced atomically and readable by its owner alone from the moment it is written. A file that
/// cannot be read, is larger than any such file, or holds no well-formed player counts as not
/// signed in, and the log says which.
/// </summary>
public sealed class CredentialsFile
{
    /// <summary>No player file comes near this (a service address, an id and a token); a larger one is not read at all.</summary>
    public const int MaxFileBytes = 8 * 1024;

    private readonly DebugLog? log;
    private readonly IFileSystem files;

    /// <param name="log">where a file that is there but unusable is reported; null: nowhere</param>
    public CredentialsFile(string path, DebugLog? log = null)
        : this(path, log, new RealFileSystem())
    {
    }

    internal CredentialsFile(string path, DebugLog? log, IFileSystem files)
    {
        Path = path;
        this.log = log;
        this.files = files;
    }

    public string Path { get; }

    /// <summary>The credentials the file holds for <paramref name="service"/>, or null: a token is never sent to another service.</summary>
    public PlayerCredentials? Load(string service) => LoadAny() is { } held && held.Service == service ? held : null;

    /// <summary>The credentials the file holds, whichever service issued them, or null.</summary>
    public PlayerCredentials? LoadAny()
    {
        string? text;
        try
        {
            if (!files.Exists(Path))
                return null;
            text = BoundedFile.ReadText(files, Path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable($"cannot be read ({e.Message})");
        }
        if (text is null)
            return Unusable($"is larger than {MaxFileBytes} bytes, which no player file is");
        Dictionary<string, string> lines = text.Split('\n')
            .Select(l => l.Split('=', 2, StringSplitOptions.TrimEntries))
            .Where(p => p.Length == 2)
            .GroupBy(p => p[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Last()[1], StringComparer.Ordinal);
        string service = lines.GetValueOrDefault("service", "");
        string id = lines.GetValueOrDefault("player-id", "");
        string token = lines.GetValueOrDefault("token", "");
        if (service.Length == 0)
            return Unusable("names no service");
        if (!CredentialForms.IsPlayerId(id))
            return Unusable($"holds no well-formed player id (the service's are {CredentialForms.PlayerIdLength} lower-case hexadecimal digits)");
        if (!CredentialForms.IsToken(token))
            return Unusable("holds no well-formed token");
        return new PlayerCredentials(service, id, token);
    }

    public void Save(PlayerCredentials credentials) =>
        AtomicFile.WriteAllText(files, Path, $"service = {credentials.Service}\nplayer-id = {credentials.PlayerId}\ntoken = {credentials.Token}\n", ownerOnly: true);

    private PlayerCredentials? Unusable(string problem)
    {
        log?.Warning($"The player file {Path} {problem}; this installation counts as not signed in.");
        return null;
    }
}
