/*
 * Runs the notifications command in-process through CommandLine.Run and checks its exit status and
 * exact wording. A test first prepares a data folder, either by launching the headless game until
 * a notification is posted and then disposing the host, or by writing player.cfg by hand, and then
 * calls Run and reads the two shared writers. Status 0 covers a listing as well as "nothing
 * scheduled", 1 means the command could not tell, and 2 means the arguments were rejected. The
 * writers collect the text of each Run in a test; xUnit builds a new instance per case, so nothing
 * carries over between cases.
 */
using System.Net;
using System.Net.Sockets;
using BusDash.Desktop;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Service;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The notifications command: what the service holds for the installation of a data folder, and its answers when it cannot tell.</summary>
public sealed class NotificationsCommandTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    /// <summary>
    /// The callback that would start the game throws, so a command line that fell through to the
    /// game could not pass for a listing.
    /// </summary>
    private int Run(params string[] args) => CommandLine.Run(["notifications", .. args], new BusDashGame(), output, errors, _ => throw new InvalidOperationException("the game was started"), EmbeddedService.Factory);

    [Fact]
    public void After_a_first_run_it_lists_the_notification_scheduled_two_days_ahead()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        // The log line marks the post as done; ending the run earlier could leave the service with
        // nothing to list.
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.Contains(" posted, due ", StringComparison.Ordinal)), 10));
        host.Dispose();

        Assert.Equal(0, Run("--data-dir", game.DataDir));
        // Trimming and dropping blank entries keeps indentation and line endings out of the
        // comparisons, so the anchored pattern below can match a whole line.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("Notifications for player ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" on the embedded service:", lines[0], StringComparison.Ordinal);
        // The notification is due 48 h after the launch and the command runs moments later, so a
        // little under 48 h remains: 20 seconds on, that is 47 h 59 min. The pattern leaves almost
        // ten minutes for a slow run.
        Assert.Matches("^#1 +due .+ \\(in 47 h 5[0-9] min\\)  \"Your bus is waiting! Come back and claim 500 free coins.\"  \\[500 coins\\]$", lines[1]);
        Assert.Equal("1 notification scheduled.", lines[2]);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_data_folder_without_a_player_has_nothing_scheduled()
    {
        using var empty = new TempDir();
        // Without --services the embedded service is the one asked, as the message shows.
        Assert.Equal(0, Run("--data-dir", empty.Path));
        Assert.Equal("This installation has no player on the embedded service yet, so nothing is scheduled for it.", output.ToString().Trim());
    }

    [Fact]
    public void With_the_services_off_it_says_so_and_fails()
    {
        using var empty = new TempDir();
        Assert.Equal(1, Run("--data-dir", empty.Path, "--services", "none"));
        Assert.Equal("The services are off (services = none): there is nothing to list.", output.ToString().Trim());
    }

    [Fact]
    public void A_service_that_does_not_answer_is_named_with_the_reason_and_fails()
    {
        using var data = new TempDir();
        string address = $"http://127.0.0.1:{ClosedPort()}";
        // The credentials must carry the same address as --services. Saved for another service
        // they would not count as a player here, and the test would take the no-player path
        // instead.
        new CredentialsFile(data.File("player.cfg")).Save(new PlayerCredentials(address, "0123456789abcdef0123456789abcdef", "secret-token"));

        Assert.Equal(1, Run("--data-dir", data.Path, "--services", address));
        string said = output.ToString().Trim();
        Assert.StartsWith($"Cannot read the notifications: the service at {address} cannot be reached (", said, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token", said, StringComparison.Ordinal);
    }

    [Fact]
    public void Listing_leaves_the_folder_as_the_last_run_left_it_and_its_log_in_place()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.Contains(" posted, due ", StringComparison.Ordinal)), 10));
        host.Dispose();
        string[] kept = ["game.log", "progress.prefs", "player.cfg", "deployment.cfg"];
        // Taken after the host is disposed, so that whatever the run writes while closing is
        // already part of the snapshot.
        string[] before = [.. kept.Select(f => File.ReadAllText(Path.Combine(game.DataDir, f)))];

        // The tuple evaluates left to right, so the second listing works on what the first one
        // left behind.
        Assert.Equal((0, 0), (Run("--data-dir", game.DataDir), Run("--data-dir", game.DataDir)));

        Assert.Equal(before, kept.Select(f => File.ReadAllText(Path.Combine(game.DataDir, f))));
        Assert.False(File.Exists(Path.Combine(game.DataDir, "game.log.1")), "listing twice must not push the last run's log out");
    }

    [Fact]
    public void A_folder_that_is_not_there_has_no_player_and_is_not_made()
    {
        using var parent = new TempDir();
        string mistyped = parent.File("BusDahs");
        Assert.Equal(0, Run("--data-dir", mistyped));
        Assert.Equal("This installation has no player on the embedded service yet, so nothing is scheduled for it.", output.ToString().Trim());
        // Path.Exists is true for a file as well as a directory, so neither may have appeared
        // under the mistyped name.
        Assert.False(Path.Exists(mistyped));
    }

    /// <summary>With no player for a service at an address, whether that service is there decides between "none yet" and "out of reach".</summary>
    [Theory]
    [InlineData("absent")]
    [InlineData("embedded player")]
    public void Without_a_player_there_a_service_out_of_reach_is_named_and_fails(string folder)
    {
        using var data = new TempDir();
        string address = $"http://127.0.0.1:{ClosedPort()}";
        Assert.Equal(1, Run("--data-dir", Folder(data, folder), "--services", address));
        Assert.StartsWith($"Cannot read the notifications: the service at {address} cannot be reached (", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("embedded player")]
    public async Task Without_a_player_there_a_service_that_answers_has_nothing_scheduled(string folder)
    {
        using var data = new TempDir();
        await using (RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = data.File("remote.db") }))
        {
            Assert.Equal(0, Run("--data-dir", Folder(data, folder), "--services", server.Address));
            Assert.Equal($"This installation has no player on the service at {server.Address} yet, so nothing is scheduled for it.", output.ToString().Trim());
        }
        // Pooled SQLite connections can keep remote.db open after the server has stopped. They are
        // cleared after the server's scope ends and before the temporary folder is disposed at the
        // end of the method.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    /// <summary>A folder that is not there, or one whose player is on the embedded service.</summary>
    private static string Folder(TempDir data, string kind)
    {
        if (kind == "absent")
            return data.File("none");
        new CredentialsFile(data.File("player.cfg")).Save(new PlayerCredentials(DeploymentSettings.EmbeddedHost, "0123456789abcdef0123456789abcdef", "secret-token"));
        return data.Path;
    }

    [Fact]
    public void A_player_file_that_cannot_be_read_is_not_taken_for_no_player()
    {
        using var data = new TempDir();
        // A directory under the file's name exists but cannot be read as a file, which separates
        // "unreadable" from "missing" without relying on file permissions.
        Directory.CreateDirectory(data.File("player.cfg"));
        Assert.Equal(1, Run("--data-dir", data.Path));
        Assert.StartsWith($"Cannot read the notifications: {data.File("player.cfg")} cannot be read (", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are, in order: an option without its value, an option this command does not take,
    /// an unsupported address scheme, an option name standing where a value belongs, an empty
    /// value, and two repeated options.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--seconds", "5")]
    [InlineData("--services", "ftp://example")]
    [InlineData("--data-dir", "--services", "none")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--services", "none", "--services", "embedded")]
    public void A_bad_command_line_shows_the_usage_with_status_2(params string[] args)
    {
        Assert.Equal(2, Run(args));
        Assert.Contains(NotificationsCommand.Command, errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    /// <summary>A loopback port nothing listens on: bound, then let go.</summary>
    private static int ClosedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, and LocalEndPoint holds the chosen number only
        // after the bind. The return value is read before the socket is disposed.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        game.Dispose();
        output.Dispose();
        errors.Dispose();
    }
}
