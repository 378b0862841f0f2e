/*
 * Checks CredentialsFile, which keeps a player's service, id and token in a small text file, by
 * writing files by hand and loading them, or by saving and inspecting the result. A file that is
 * damaged or too large yields no player and one logged reason. Substitute file systems show what
 * the results alone cannot: how many bytes were read, and which permissions a file had at its
 * creation and at its renaming. A last test covers how an id is escaped in a request path.
 */
using System.Text;
using BusDash.Engine.Logging;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The player file on its own: what counts as a player in it, how much of it is read, and who may read what is written.</summary>
public sealed class CredentialsFileTests : IDisposable
{
    /// <summary>
    /// A well-formed id is 32 lowercase hexadecimal digits. The rows of the load tests spell this
    /// value and the token out in full, so a change here must be made there too.
    /// </summary>
    private const string Id = "0123456789abcdef0123456789abcdef";
    private const string Token = "q3Zk7Jx0_Vb-1mYtR8sLwE2nHc9uAoPfGdKiTjXyZa4";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempDir dir = new();
    private readonly DebugLog log = new(null, false, () => 0);
    private readonly List<string> warnings = [];

    /// <summary>
    /// Everything above or beside Info is collected, so an error would also break the tests that
    /// expect no message or exactly one.
    /// </summary>
    public CredentialsFileTests() => log.Written += (level, line) => { if (level != LogLevel.Info) warnings.Add(line); };

    private string PlayerFile => dir.File("player.cfg");

    /// <summary>
    /// The rows differ in form only: plain line feeds; a byte order mark with Windows line ends;
    /// and keys in another order, without spaces around the equals sign or a final line break.
    /// </summary>
    [Theory]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef\ntoken = q3Zk7Jx0_Vb-1mYtR8sLwE2nHc9uAoPfGdKiTjXyZa4\n")]
    [InlineData("\uFEFFservice = embedded\r\nplayer-id = 0123456789abcdef0123456789abcdef\r\ntoken = q3Zk7Jx0_Vb-1mYtR8sLwE2nHc9uAoPfGdKiTjXyZa4\r\n")]
    [InlineData("token = q3Zk7Jx0_Vb-1mYtR8sLwE2nHc9uAoPfGdKiTjXyZa4\nplayer-id=0123456789abcdef0123456789abcdef\nservice=embedded")]
    public void A_file_as_the_game_writes_it_or_an_editor_keeps_it_holds_its_player(string text)
    {
        File.WriteAllText(PlayerFile, text);

        Assert.Equal(new PlayerCredentials("embedded", Id, Token), new CredentialsFile(PlayerFile, log).LoadAny());
        Assert.Empty(warnings);
    }

    /// <summary>Each row: what the file holds, and the words of the log line that says why it holds no player.</summary>
    [Theory]
    [InlineData("", "names no service")]
    [InlineData("player-id = 0123456789abcdef0123456789abcdef\ntoken = abc\n", "names no service")]
    [InlineData("service = embedded\ntoken = abc\n", "holds no well-formed player id")]
    [InlineData("service = embedded\nplayer-id = ../leaderboard?x=\ntoken = abc\n", "holds no well-formed player id")]
    [InlineData("service = embedded\nplayer-id = 0123456789ABCDEF0123456789ABCDEF\ntoken = abc\n", "holds no well-formed player id")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcde\ntoken = abc\n", "holds no well-formed player id")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef/\ntoken = abc\n", "holds no well-formed player id")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef\n", "holds no well-formed token")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef\ntoken = two words\n", "holds no well-formed token")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef\ntoken = ===\n", "holds no well-formed token")]
    [InlineData("service = embedded\nplayer-id = 0123456789abcdef0123456789abcdef\ntoken = a\u00e9b\n", "holds no well-formed token")]
    [InlineData("\0\0\u0001\u0002 garbage", "names no service")]
    public void A_damaged_file_holds_no_player_and_the_log_says_why(string text, string problem)
    {
        // The empty file lacks all three values but is reported only for its service, so the first
        // problem found ends the check. The bad ids are path text, upper case, 31 digits, and 32
        // digits with a slash after them; the bad tokens are a missing one, one with a space, bare
        // equals signs, and one with a letter outside ASCII.
        File.WriteAllText(PlayerFile, text);

        Assert.Null(new CredentialsFile(PlayerFile, log).LoadAny());
        string said = Assert.Single(warnings);
        Assert.StartsWith($"The player file {PlayerFile} {problem}", said, StringComparison.Ordinal);
        Assert.EndsWith("this installation counts as not signed in.", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_larger_than_any_player_file_is_not_read_at_all()
    {
        string player = $"service = embedded\nplayer-id = {Id}\ntoken = {Token}\n";
        using (FileStream file = File.Create(PlayerFile))
        {
            // The valid player stands at the very start, so a reader that took only the first part
            // of the file would find it and fail the test.
            file.Write(Encoding.UTF8.GetBytes(player));
            // Stretches the file to 1 GiB without writing that much; leaving the block closes it
            // before it is loaded.
            file.SetLength(1L << 30);
        }
        var files = new FaultyFileSystem();

        Assert.Null(new CredentialsFile(PlayerFile, log, files).LoadAny());
        // No byte was read, so the size is judged before the content.
        Assert.Equal(0, files.BytesRead);
        Assert.Equal($"The player file {PlayerFile} is larger than {CredentialsFile.MaxFileBytes} bytes, which no player file is; this installation counts as not signed in.", Assert.Single(warnings));
    }

    [Fact]
    public void A_file_just_over_the_limit_is_refused_though_it_holds_a_player()
    {
        // The run of x alone is as long as the limit, so the player lines and the comment sign put
        // the file just over it. The player itself is well formed, which leaves size as the only
        // ground for refusal.
        File.WriteAllText(PlayerFile, $"service = embedded\nplayer-id = {Id}\ntoken = {Token}\n# {new string('x', CredentialsFile.MaxFileBytes)}\n");
        var files = new FaultyFileSystem();

        Assert.Null(new CredentialsFile(PlayerFile, log, files).LoadAny());
        Assert.Contains("is larger than", Assert.Single(warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row: whether a temporary file that others may read is left where the save writes its own.
    /// The save's temporary file is the owner's alone from its creation, before anything is written into
    /// it, and so is the file it becomes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_player_is_readable_by_its_owner_alone_from_the_first_byte_on(bool leftover)
    {
        // Unix file modes do not exist on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        if (leftover)
        {
            File.WriteAllText(PlayerFile + ".tmp", "left by a save that was cut off");
            // Opening an existing file for writing keeps its mode. Had the save reused this
            // leftover, the token would have been written into a file that others can read.
            File.SetUnixFileMode(PlayerFile + ".tmp", OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        }
        var files = new ModeWatchingFileSystem();

        new CredentialsFile(PlayerFile, log, files).Save(new PlayerCredentials("embedded", Id, Token));

        // The whole list is compared, so there is exactly one creation and one rename, both of the
        // temporary file, and the mode is the owner's alone at both moments.
        Assert.Equal([("created", PlayerFile + ".tmp", OwnerOnly), ("renamed", PlayerFile + ".tmp", OwnerOnly)], files.Seen);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(PlayerFile));
        Assert.False(File.Exists(PlayerFile + ".tmp"));
        Assert.Equal(new PlayerCredentials("embedded", Id, Token), new CredentialsFile(PlayerFile, log).LoadAny());
    }

    /// <summary>
    /// Slash, question mark, equals sign, space and hash are escaped within the id, so it stays one
    /// path segment; the slash of the "/scores" suffix is kept. An id of the proper form passes
    /// through unchanged. The credentials are built directly here, because loading from a file
    /// would refuse the first two ids.
    /// </summary>
    [Theory]
    [InlineData("../leaderboard?x=", "/v1/players/..%2Fleaderboard%3Fx%3D/scores")]
    [InlineData("a b/c#d", "/v1/players/a%20b%2Fc%23d/scores")]
    [InlineData(Id, "/v1/players/" + Id + "/scores")]
    public void An_id_put_into_a_path_is_escaped_there_whatever_it_holds(string id, string path) =>
        Assert.Equal(path, CredentialForms.PlayerPath(new PlayerCredentials("embedded", id, Token), "/scores"));

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>The machine's files, noting the mode of each file as it is created (before a byte is written) and as it is renamed.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private sealed class ModeWatchingFileSystem : IFileSystem
    {
        private readonly RealFileSystem real = new();

        public List<(string What, string Path, UnixFileMode Mode)> Seen { get; } = [];

        public bool Exists(string path) => real.Exists(path);

        public Stream OpenRead(string path) => real.OpenRead(path);

        /// <summary>
        /// Arguments are evaluated first, so the file already exists when Noted asks for its mode.
        /// </summary>
        public Stream Create(string path) => Noted("created", path, real.Create(path));

        public Stream CreateOwnerOnly(string path) => Noted("created", path, real.CreateOwnerOnly(path));

        public void Move(string source, string destination)
        {
            // The mode is read before the move, since afterwards nothing is left at the source
            // path.
            Seen.Add(("renamed", source, File.GetUnixFileMode(source)));
            real.Move(source, destination);
        }

        public void Copy(string source, string destination) => real.Copy(source, destination);

        public void Delete(string path) => real.Delete(path);

        private Stream Noted(string what, string path, Stream stream)
        {
            // Noted before the stream is handed back, and so before the caller can write a byte; a
            // mode tightened only later would be seen here as too open.
            Seen.Add((what, path, File.GetUnixFileMode(path)));
            return stream;
        }
    }
}
