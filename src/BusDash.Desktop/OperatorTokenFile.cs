using System.Security.Cryptography;

namespace BusDash.Desktop;

/// <summary>
/// The operator token of the game's own service: made once, at random, into "operator.token" beside its
/// database (readable by its owner only), and read from there at every start. Whoever can read the
/// installation's files can open its console on this machine's loopback address; nobody else can.
/// </summary>
internal static class OperatorTokenFile
{
    public const string Name = "operator.token";

    private const int MinLength = 16;

    /// <summary>The token kept in <paramref name="folder"/>, made there first when there is none (or one too short to be one).</summary>
    public static string ReadOrMake(string folder)
    {
        string path = Path.Combine(folder, Name);
        if (Read(path) is string kept)
            return kept;
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string temporary = path + ".new";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, create))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(token + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        return token;
    }

    private static string? Read(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length > 1024)
            return null;
        string token = File.ReadAllText(path).Trim();
        return token.Length >= MinLength && !token.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? token : null;
    }
}
