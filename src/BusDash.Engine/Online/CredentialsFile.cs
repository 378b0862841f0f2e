using BusDash.Engine.Settings;

namespace BusDash.Engine.Online;

/// <summary>
/// The player id and token an installation was given, kept in a small file in the data folder,
/// replaced atomically and readable by its owner alone. Anything unreadable counts as not signed in.
/// </summary>
public sealed class CredentialsFile(string path)
{
    public string Path { get; } = path;

    /// <summary>The credentials the file holds for <paramref name="service"/>, or null: a token is never sent to another service.</summary>
    public PlayerCredentials? Load(string service) => LoadAny() is { } held && held.Service == service ? held : null;

    /// <summary>The credentials the file holds, whichever service issued them, or null.</summary>
    public PlayerCredentials? LoadAny()
    {
        try
        {
            if (!File.Exists(Path))
                return null;
            Dictionary<string, string> lines = File.ReadAllLines(Path)
                .Select(l => l.Split('=', 2, StringSplitOptions.TrimEntries))
                .Where(p => p.Length == 2)
                .GroupBy(p => p[0], StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.Last()[1], StringComparer.Ordinal);
            return lines.TryGetValue("service", out string? s) && s.Length > 0
                && lines.TryGetValue("player-id", out string? id) && id.Length > 0
                && lines.TryGetValue("token", out string? token) && token.Length > 0
                ? new PlayerCredentials(s, id, token)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(PlayerCredentials credentials)
    {
        AtomicFile.WriteAllText(Path, $"service = {credentials.Service}\nplayer-id = {credentials.PlayerId}\ntoken = {credentials.Token}\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
