/*
 * Checks where DataFolder puts each kind of file and how OldLayoutMove carries files there from
 * one shared folder. Folders builds the object over a temporary home and a made-up environment,
 * WriteOldLayout fills its data folder with the old files, and NewPlace is the tests' own table of
 * where each should end up. A test of the move writes the old files, calls Make so that the new
 * folders exist, may set up a half-done state, and only then runs the move and compares contents.
 */
using BusDash.Engine.Hosting;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The user's folders by purpose (XDG), one folder with --data-dir, and an older build's single folder moved once.</summary>
public sealed class FolderLayoutTests : IDisposable
{
    private readonly TempDir home = new();

    /// <summary>
    /// The environment is read through this function, so the real user's folders are never looked
    /// up. HOME is the temporary folder, and a variable missing from the dictionary comes back as
    /// null, which means unset.
    /// </summary>
    private DataFolder Folders(Dictionary<string, string>? set = null) =>
        new(null, "BusDash", name => name == "HOME" ? home.Path : set?.GetValueOrDefault(name));

    /// <summary>
    /// Five of these change folder: the deployment file, the two logs and the two start profiles.
    /// The other three already lie where they belong.
    /// </summary>
    private static readonly string[] OldFiles = ["progress.prefs", "services.db", "player.cfg", "deployment.cfg", "game.log", "game.log.1", "startup-0.jitprofile", "startup-1.jitprofile"];

    /// <summary>An older build's data folder: every file in one place, each with bytes of its own.</summary>
    private static Dictionary<string, string> WriteOldLayout(DataFolder data)
    {
        Directory.CreateDirectory(data.Path);
        foreach (string name in OldFiles)
            File.WriteAllText(Path.Combine(data.Path, name), $"the old {name}");
        // The expected text of each file by its old name. It differs from file to file, so two
        // files swapped by a move would show up.
        return OldFiles.ToDictionary(n => n, n => $"the old {n}");
    }

    /// <summary>Where each of those files belongs now.</summary>
    private static string NewPlace(DataFolder data, string name) => name switch
    {
        "deployment.cfg" => data.DeploymentFile,
        "game.log" => data.LogFile,
        "game.log.1" => data.LogFile + ".1",
        _ when name.EndsWith(".jitprofile", StringComparison.Ordinal) => Path.Combine(data.CachePath, name),
        _ => Path.Combine(data.Path, name),
    };

    [Fact]
    public void Each_kind_of_file_has_its_folder_from_the_environment_or_the_usual_default()
    {
        DataFolder defaults = Folders();
        // In the order data, configuration, state and cache.
        Assert.Equal(
            [Path.Combine(home.Path, ".local/share/BusDash"), Path.Combine(home.Path, ".config/BusDash"), Path.Combine(home.Path, ".local/state/BusDash"), Path.Combine(home.Path, ".cache/BusDash")],
            [defaults.Path, defaults.ConfigPath, defaults.StatePath, defaults.CachePath]);

        // A relative path is not accepted, so the state folder falls back to its default under
        // home. The accepted ones have the application's name added: "/d" becomes "/d/BusDash".
        DataFolder set = Folders(new() { ["XDG_DATA_HOME"] = "/d", ["XDG_CONFIG_HOME"] = "/c", ["XDG_STATE_HOME"] = "relative/is/ignored", ["XDG_CACHE_HOME"] = "/k" });
        Assert.Equal(["/d/BusDash/progress.prefs", "/c/BusDash/deployment.cfg", Path.Combine(home.Path, ".local/state/BusDash/game.log"), "/k/BusDash"],
            [set.ProgressFile, set.DeploymentFile, set.LogFile, set.CachePath]);

        // A folder chosen outright is used as it stands, without the application's name added, and
        // serves all the purposes at once.
        var chosen = new DataFolder("/tmp/one", "BusDash");
        Assert.Equal(["/tmp/one/deployment.cfg", "/tmp/one/game.log", "/tmp/one"], [chosen.DeploymentFile, chosen.LogFile, chosen.CachePath]);
    }

    [Fact]
    public void An_old_layout_is_moved_once_with_a_line_for_each_file_and_nothing_lost()
    {
        DataFolder data = Folders();
        Dictionary<string, string> before = WriteOldLayout(data);
        data.Make();

        IReadOnlyList<string> lines = OldLayoutMove.Run(data);

        // One line for each file that changes folder; the three that stay are not mentioned.
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("moved ", l, StringComparison.Ordinal));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllText(NewPlace(data, f.Key))));
        // Only names whose place has changed may be gone from the old folder, so the filter leaves
        // out those that stay. The name is passed again as the message of a failure.
        Assert.All(before.Keys.Where(n => NewPlace(data, n) != Path.Combine(data.Path, n)), n => Assert.False(File.Exists(Path.Combine(data.Path, n)), n));
        Assert.Empty(OldLayoutMove.Run(data));
    }

    /// <summary>Each row: how far the deployment file's move got before the process was killed.</summary>
    [Theory]
    [InlineData("part of the copy written")]
    [InlineData("copied, not yet renamed")]
    [InlineData("renamed, the old one not yet deleted")]
    public void A_move_cut_off_half_way_loses_nothing_and_the_next_start_finishes_it(string cutOff)
    {
        DataFolder data = Folders();
        WriteOldLayout(data);
        data.Make();
        // A move copies to a ".moving" name, renames that to the final name and then deletes the
        // old file. Each branch below leaves the folder as a kill after one of these steps would;
        // "the old dep" stands for a copy that stopped part of the way.
        string old = Path.Combine(data.Path, "deployment.cfg");
        if (cutOff == "part of the copy written")
            File.WriteAllText(data.DeploymentFile + ".moving", "the old dep");
        if (cutOff == "copied, not yet renamed")
            File.Copy(old, data.DeploymentFile + ".moving");
        if (cutOff == "renamed, the old one not yet deleted")
            File.Copy(old, data.DeploymentFile);

        OldLayoutMove.Run(data);

        // The end is the same in all rows. In the first, the partial copy must not be taken for
        // the whole, so the text has to come from the old file again.
        Assert.Equal("the old deployment.cfg", File.ReadAllText(data.DeploymentFile));
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(data.DeploymentFile + ".moving"));
    }

    /// <summary>Each row: what the deployment file's new place holds when the old one is still found, and what the move leaves there.</summary>
    [Theory]
    [InlineData("the same bytes", "the old deployment.cfg")]
    [InlineData("nothing", "the old deployment.cfg")]
    [InlineData("the first half", "the old deployment.cfg")]
    [InlineData("a file of its own", "a newer start's own settings")]
    public void A_file_in_both_places_is_deleted_from_the_old_one_only_once_the_new_one_holds_all_of_it(string newHolds, string left)
    {
        DataFolder data = Folders();
        WriteOldLayout(data);
        data.Make();
        string old = Path.Combine(data.Path, "deployment.cfg");
        // In the first three rows the new place holds all, none or just the beginning of the old
        // text, as a copy that was cut off could leave it, and the old text wins. The last text is
        // not a beginning of the old one, so it is somebody's own file and must be kept.
        File.WriteAllText(data.DeploymentFile, newHolds switch
        {
            "the same bytes" => "the old deployment.cfg",
            "nothing" => "",
            "the first half" => "the old dep",
            _ => "a newer start's own settings",
        });

        IReadOnlyList<string> lines = OldLayoutMove.Run(data);

        Assert.Equal(left, File.ReadAllText(data.DeploymentFile));
        Assert.False(File.Exists(old));
        string aside = old + OldLayoutMove.AsideSuffix;
        // Only when the two files truly differ is the old one kept under another name; in the
        // other rows its whole text is in the new place and a second copy would be clutter.
        Assert.Equal(newHolds == "a file of its own", File.Exists(aside));
        if (File.Exists(aside))
        {
            Assert.Equal("the old deployment.cfg", File.ReadAllText(aside));
            Assert.Contains(lines, l => l.Contains("set aside as " + aside, StringComparison.Ordinal));
        }
        Assert.DoesNotContain(lines, l => l.Contains(old, StringComparison.Ordinal) && l.Contains("cannot", StringComparison.Ordinal));
        // A second run finds nothing to do, so the file set aside is not picked up as an old file
        // again.
        Assert.Empty(OldLayoutMove.Run(data));
    }

    [Fact]
    public void The_start_that_moves_an_old_layout_says_so_in_its_log_file()
    {
        DataFolder data = Folders();
        WriteOldLayout(data);
        data.Make();
        // The lock on the data folder is held across the whole start, because Prepare takes it as
        // an argument.
        using (DataFolderLock held = DataFolderLock.Take(data, "BusDash"))
        {
            LaunchServices prepared = GameLauncher.Prepare(new BusDashGame(), new LaunchOptions { Headless = true, ConfigHost = "none", Services = "none" }, held, echoLog: false);
            // No frame is run: the engine is made from the prepared services and disposed at once,
            // and the log file is read after that.
            new BusDash.Engine.Core.GameEngine(prepared.Services!).Dispose();
        }

        string[] log = File.ReadAllLines(data.LogFile);
        foreach (string name in new[] { "deployment.cfg", "game.log.1", "startup-0.jitprofile" })
            Assert.Contains(log, l => l.Contains($"moved {Path.Combine(data.Path, name)} to {NewPlace(data, name)}", StringComparison.Ordinal));
        // The old run's log is the previous one now, moved whole.
        Assert.Equal("the old game.log", File.ReadAllText(data.LogFile + ".1"));
    }

    [Fact]
    public void A_single_chosen_folder_moves_nothing()
    {
        var chosen = new DataFolder(home.Path, "BusDash");
        Dictionary<string, string> before = WriteOldLayout(chosen);

        // With a single folder each file's new place is its old one, so the move has nothing to do
        // and reports nothing.
        Assert.Empty(OldLayoutMove.Run(chosen));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllText(Path.Combine(home.Path, f.Key))));
    }

    public void Dispose() => home.Dispose();
}
