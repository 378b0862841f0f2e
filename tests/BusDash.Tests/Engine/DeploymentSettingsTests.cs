/*
 * Covers loading the deployment file from disk, with the warnings that leaves in the log, and then
 * the file's effect on a launched game. The constructor subscribes to a log that has no file and
 * no echo and gathers its warnings in a list, which the loading tests check against the lines they
 * wrote wrong. The launching tests use a game runner with a data folder of its own: they put files
 * there, launch, run a tenth of a second, then look at the settings the engine took and at what
 * lies in the folder.
 */
using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<string> warnings = [];
    private readonly DebugLog log;

    public DeploymentSettingsTests()
    {
        log = new DebugLog(null, false, () => 0);
        // Subscribed before any test loads a file, since a warning is caught only as it is
        // written. Other levels are left out so that they cannot upset the checks for no warnings.
        log.Written += (level, line) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        };
    }

    private string FilePath => Path.Combine(dir.Path, DeploymentSettings.FileName);

    private static readonly DeploymentSettings Defaults = new() { PackageId = "com.example.game" };

    [Fact]
    public void A_missing_file_leaves_the_defaults()
    {
        // Nothing has written the file in this test's new folder, and its absence is a normal case
        // that must not even warn.
        Assert.Equal(Defaults, DeploymentSettings.Load(FilePath, Defaults, log));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Good_lines_apply_and_bad_lines_are_skipped_with_their_line_number()
    {
        File.WriteAllText(FilePath, """
            # a deployer's file
            config-host = https://cdn.example.com/
            package-id = com.example.other
            store-web-address = file:///etc/passwd
            download-timeout = 2.5
            download-timeout = forever
            colour = blue
            no equals sign here
            services = https://services.example.com/
            services = somewhere
            """);

        DeploymentSettings s = DeploymentSettings.Load(FilePath, Defaults, log);

        // Both addresses lose their trailing slash, and the refused file address leaves the
        // store's default in place.
        Assert.Equal(new DeploymentSettings
        {
            ConfigHost = "https://cdn.example.com",
            PackageId = "com.example.other",
            StoreWebAddress = UrlPolicy.DefaultStoreWebAddress,
            DownloadTimeout = TimeSpan.FromSeconds(2.5),
            Services = "https://services.example.com",
        }, s);
        // The line number stands between the first and second colon of a warning, and the parse
        // accepts the spaces around it. A change to the warning's wording that puts another colon
        // ahead of the number would break this.
        Assert.Equal([4, 6, 7, 8, 10], warnings.Select(w => int.Parse(w.Split(':')[1], CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_file_edited_on_another_system_with_comments_after_the_values_applies_every_line()
    {
        // The "#" in "/app#top" has no space before it and belongs to the value; the others follow
        // spaces and start a comment.
        const string text = "config-host = https://cdn.example.com     # or: embedded, none\r\n"
            + "package-id = com.example.other          # the element looked up\r\n"
            + "store-web-address = https://store.example.com/app#top\r\n"
            + "download-timeout = 10                     # seconds\r\n";
        // The three leading bytes are the UTF-8 byte order mark, added by hand because
        // File.WriteAllText writes none by default. Left on the first key, the mark would make
        // "config-host" an unknown name and cause a warning.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        Assert.Equal(new DeploymentSettings
        {
            ConfigHost = "https://cdn.example.com",
            PackageId = "com.example.other",
            StoreWebAddress = "https://store.example.com/app#top",
            DownloadTimeout = TimeSpan.FromSeconds(10),
        }, DeploymentSettings.Load(FilePath, Defaults, log));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_file_larger_than_any_deployment_file_is_not_read_and_leaves_the_defaults()
    {
        // The first line takes 31 bytes, so the file is 31 over the limit. That line is a good one
        // on purpose: reading even the start of the file would change the package id and fail the
        // comparison.
        File.WriteAllText(FilePath, "package-id = com.example.other\n" + new string('#', DeploymentSettings.MaxFileBytes));
        Assert.Equal(Defaults, DeploymentSettings.Load(FilePath, Defaults, log));
        Assert.Contains("larger than", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_launcher_leaves_a_commented_template_and_a_deployer_can_switch_the_host_off()
    {
        using var game = new GameRunner(embeddedService: true);
        game.Launch().RunFor(0.1);
        string template = File.ReadAllText(Path.Combine(game.DataDir, DeploymentSettings.FileName));
        // With each line commented out, the template shows a deployer what can be set and changes
        // nothing itself.
        Assert.All(template.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith("#", line, StringComparison.Ordinal));
        Assert.StartsWith("http://127.0.0.1:", game.Engine.Deployment.ConfigHost, StringComparison.Ordinal);
        // One embedded service answers for both, so the two addresses are the same.
        Assert.Equal(game.Engine.Deployment.ConfigHost, game.Engine.Deployment.Services);

        // A file written before the services existed names only the configuration host: the services stay embedded.
        game.WriteDeployment("config-host = none\n");
        // The second launch uses the same data folder, so it reads the file just written. The
        // platform is given a fixed network state, so the result does not hang on the machine's
        // own connection.
        game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork)).RunFor(0.1);
        // The first run's service, which starts beside the game, made its database before it was stopped.
        Assert.True(File.Exists(Path.Combine(game.DataDir, "services.db")));
        Assert.Equal(DeploymentSettings.NoHost, game.Engine.Deployment.ConfigHost);
        Assert.Contains("No configuration host: the code defaults stay in force", game.Log);
        Assert.StartsWith("http://127.0.0.1:", game.Engine.Deployment.Services, StringComparison.Ordinal);

        // Each of the two has to be switched off by name; the run before showed that one does not
        // imply the other.
        game.WriteDeployment("config-host = none\nservices = none\n");
        game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork)).RunFor(0.1);
        Assert.Equal((DeploymentSettings.NoHost, DeploymentSettings.NoHost), (game.Engine.Deployment.ConfigHost, game.Engine.Deployment.Services));
    }

    [Fact]
    public void A_launch_removes_the_temporary_files_a_kill_left_beside_the_deployment_file_and_the_progress_file()
    {
        using var game = new GameRunner();
        game.WriteDeployment("config-host = none\n");
        // Only the deployment file has a real file beside its leftover; "progress.prefs" has just
        // the leftover, which must go as well.
        foreach (string name in new[] { DeploymentSettings.FileName, "progress.prefs" })
            File.WriteAllText(Path.Combine(game.DataDir, name + ".tmp"), "");

        game.Launch().RunFor(0.1);

        Assert.Empty(Directory.GetFiles(game.DataDir, "*.tmp"));
        // The setting still comes from the real file, so the empty leftover was deleted and not
        // put in its place.
        Assert.Equal(DeploymentSettings.NoHost, game.Engine.Deployment.ConfigHost);
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }
}
