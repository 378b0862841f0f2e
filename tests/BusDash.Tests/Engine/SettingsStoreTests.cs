/*
 * Checks how a SettingsStore keeps its values on disk, through real files in a temporary folder.
 * The store under test and the ones opened later share one path, so opening another store over it
 * stands for a restart and shows what truly reached the file. Tests that damage the file or block
 * its temporary name do so between two stores. Log lines above Info gather in a list, which lets a
 * test assert that trouble was reported, or that none was.
 */
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly DebugLog log = new(null, false, () => 0);
    private readonly List<string> warnings = [];

    /// <summary>
    /// Errors land in this list as well as warnings, since only Info is left out. The handler is
    /// attached before a store exists, so lines logged while opening one are caught too.
    /// </summary>
    public SettingsStoreTests() => log.Written += (level, line) => { if (level != LogLevel.Info) warnings.Add(line); };

    private string PrefsPath => dir.File("progress.prefs");

    /// <summary>
    /// Builds a new store on the same path at each call and keeps no reference to it, so a value
    /// read through it must have come from the file.
    /// </summary>
    private SettingsStore Open() => new(PrefsPath, log);

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_awkward_text()
    {
        SettingsStore store = Open();
        store.SetInt("STORECOINS", -42);
        store.SetFloat("Volume", 0.1f);
        store.SetString("PlayerName", "Tab\there\nnew \\ line");
        store.SetString("Empty", "");

        SettingsStore again = Open();
        Assert.Equal(-42, again.GetInt("STORECOINS"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.Equal("Tab\there\nnew \\ line", again.GetString("PlayerName"));
        Assert.True(again.HasKey("Empty"));
        // A key read as another type gives the caller's default: the text is not parsed as a
        // number, nor is -42 turned into text on the next line.
        Assert.Equal(7, again.GetInt("PlayerName", 7));
        Assert.Equal("d", again.GetString("STORECOINS", "d"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_write_that_changes_nothing_does_not_touch_the_file()
    {
        SettingsStore store = Open();
        store.SetInt("a", 1);
        DateTime written = File.GetLastWriteTimeUtc(PrefsPath);
        store.SetInt("a", 1);
        // The second SetInt carried the value already held, so the count stays at the one save
        // made by the first.
        Assert.Equal(1, store.SaveCount);
        store.SetInt("a", 2);
        Assert.Equal(2, store.SaveCount);
        Assert.True(File.GetLastWriteTimeUtc(PrefsPath) >= written);
    }

    [Fact]
    public void Several_strings_set_together_are_saved_in_one_write_and_refused_together_when_the_file_would_grow_too_large()
    {
        SettingsStore store = Open();
        store.SetString("KeyA", "1");
        // KeyA already holds "1" and only KeyB and KeyC are new. The count goes from 1 to 2, so
        // the batch costs one save rather than one for each key.
        store.SetStrings([new("KeyA", "1"), new("KeyB", "2"), new("KeyC", "3")]);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(["1", "2", "3"], new[] { "KeyA", "KeyB", "KeyC" }.Select(k => Open().GetString(k)));

        // KeyD's value alone has as many characters as the whole file may have bytes, so the batch
        // cannot fit. KeyB's small change would fit by itself, but is refused with it and keeps
        // its old value "2".
        store.SetStrings([new("KeyB", "two"), new("KeyD", new string('d', SettingsFileFormat.MaxFileBytes))]);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal("2", store.GetString("KeyB"));
        Assert.False(store.HasKey("KeyD"));
        Assert.Contains(warnings, w => w.Contains("'KeyB', 'KeyD' is refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("torn last line", 2)]
    [InlineData("garbage line", 3)]
    [InlineData("no header", 3)]
    public void A_damaged_file_is_kept_aside_and_every_whole_line_is_recovered(string damage, int recovered)
    {
        SettingsStore store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("c", 500);
        string text = File.ReadAllText(PrefsPath);
        // Cutting three characters takes the line break and two digits off 500, leaving a 5 that
        // would still parse as a number. The garbage goes in on a line of its own before b, so
        // three keys survive. The last case drops the text up to and including the first line
        // break, which is the header.
        File.WriteAllText(PrefsPath, damage switch
        {
            "torn last line" => text[..^3],
            "garbage line" => text.Replace("s\tb", "\u0001\u0002 nonsense\ns\tb", StringComparison.Ordinal),
            _ => text[(text.IndexOf('\n', StringComparison.Ordinal) + 1)..],
        });

        SettingsStore again = Open();

        Assert.Equal(recovered, new[] { "a", "b", "c" }.Count(again.HasKey));
        Assert.Equal(1, again.GetInt("a"));
        Assert.Equal("two", again.GetString("b"));
        Assert.False(again.GetInt("c") == 5, "a torn number must not be read as a shorter one");
        Assert.True(File.Exists(PrefsPath + ".damaged"));
        Assert.NotEmpty(warnings);
        // Opens the path once more after the recovery. The count must be the same, so recovering
        // does not cost values at the next start.
        Assert.Equal(recovered, new[] { "a", "b", "c" }.Count(Open().HasKey));
    }

    [Fact]
    public void An_unreadable_file_starts_the_store_empty_instead_of_failing()
    {
        File.WriteAllBytes(PrefsPath, [0xFF, 0xFE, 0x00, 0x12, 0x80]);
        SettingsStore store = Open();
        // Opening must not throw on these bytes. The store then has to be usable as well: the
        // value set next is found by another store on the same path.
        Assert.False(store.HasKey("a"));
        store.SetInt("a", 3);
        Assert.Equal(3, Open().GetInt("a"));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_loses_only_that_write()
    {
        SettingsStore store = Open();
        store.SetInt("coins", 100);
        // A crash between writing the temporary file and renaming it leaves a stray, possibly torn, temporary file.
        File.WriteAllText(PrefsPath + ".tmp", "busdash-settings 1\ni\tcoins\t9");
        // The stray file holds a torn 9 for the same key. Reading 100 shows that opening goes by
        // the renamed file and not by the temporary one.
        Assert.Equal(100, Open().GetInt("coins"));

        // A write that cannot reach the disk leaves the saved file as it was and is reported.
        File.Delete(PrefsPath + ".tmp");
        // A folder under the temporary file's name makes writing that file fail, on whatever
        // system the test runs.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("coins", 250);
        // The failed save does not undo the change in memory: this store goes on with 250 while
        // the file still holds 100.
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(100, Open().GetInt("coins"));
        Assert.Contains(warnings, w => w.Contains("Saving settings", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }
}
