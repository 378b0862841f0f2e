/*
 * Checks that the settings store neither loses saved progress nor misleads its user when the disk
 * refuses a save, a process was killed while saving, or the file was edited or is too large.
 * FaultyFileSystem supplies the disk faults through switches that tests set between calls, and
 * problems gathers the log lines above. Setting a value saves at once, so a second store opened on
 * the same path shows what really reached the disk.
 */
using System.Text;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The settings store on a failing disk and on files it did not write itself.</summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly DebugLog log = new(null, false, () => 0);
    private readonly FaultyFileSystem files = new();
    private readonly List<string> problems = [];

    /// <summary>
    /// Keeps warnings and errors but not Info lines, so an empty list means the store had nothing
    /// to complain about.
    /// </summary>
    public SettingsStoreFaultTests() => log.Written += (level, line) => { if (level != LogLevel.Info) problems.Add(line); };

    private string PrefsPath => dir.File("progress.prefs");

    /// <summary>
    /// Works through the faulty file system. Tests that build a store without it read the real
    /// disk, whatever faults are switched on.
    /// </summary>
    private SettingsStore Open() => new(PrefsPath, log, files);

    /// <summary>
    /// A header, then one entry a line: a type letter, the key and the value, separated by tabs.
    /// </summary>
    private const string SavedFile = "busdash-settings 1\ni\tSTORECOINS\t7000\ns\tPlayerName\tAnn\ni\tLEVELSUNLOCK\t4\n";

    [Theory]
    [InlineData("disk full")]
    [InlineData("read-only folder")]
    [InlineData("rename fails")]
    public void A_save_the_disk_refuses_keeps_the_old_file_whole_and_is_saved_with_the_next_change(string fault)
    {
        SettingsStore store = Open();
        store.SetInt("coins", 100);
        files.DiskFull = fault == "disk full";
        files.ReadOnly = fault == "read-only folder";
        files.RenameFails = fault == "rename fails";

        store.SetInt("coins", 250);

        Assert.Equal(250, store.GetInt("coins"));
        // Still 1 from the first save, because a refused save is not counted.
        Assert.Equal(1, store.SaveCount);
        Assert.Contains(problems, p => p.Contains("Saving settings", StringComparison.Ordinal) && p.Contains("only in memory", StringComparison.Ordinal));
        // The new value lives in memory alone, and the file still holds the one from before the
        // fault.
        Assert.Equal(100, new SettingsStore(PrefsPath, log).GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"), "a failed save must not leave its temporary file on a full disk");

        files.DiskFull = files.ReadOnly = files.RenameFails = false;
        // Changing another key writes the whole store, so the 250 that was refused earlier reaches
        // the disk with it.
        store.SetInt("other", 1);
        Assert.Equal(250, new SettingsStore(PrefsPath, log).GetInt("coins"));
    }

    [Fact]
    public void A_disk_that_keeps_refusing_is_logged_once_and_once_more_when_saving_works_again()
    {
        SettingsStore store = Open();
        var said = new List<(LogLevel Level, string Line)>();
        // Attached after the store was opened, so the list holds just what the saves below log.
        log.Written += (level, line) => said.Add((level, line));
        files.ReadOnly = true;
        for (int coins = 1; coins <= 8; coins++)
            store.SetInt("coins", coins);
        // Eight refused saves give one line; the seven after the first stay silent.
        Assert.Single(said);
        Assert.Equal(LogLevel.Error, said[0].Level);

        files.ReadOnly = false;
        store.SetInt("coins", 9);
        store.SetInt("coins", 10);
        // The first save that works is reported once as Info, and the save of 10 after it adds
        // nothing.
        Assert.Equal([LogLevel.Error, LogLevel.Info], said.Select(s => s.Level));
        Assert.Contains("works again", said[1].Line, StringComparison.Ordinal);
        Assert.Equal(10, new SettingsStore(PrefsPath, log).GetInt("coins"));

        files.DiskFull = true;
        store.SetInt("coins", 11);
        store.SetInt("coins", 12);
        // A success ends the silence, so a new run of failures is logged again, once for its two
        // refused saves.
        Assert.Equal([LogLevel.Error, LogLevel.Info, LogLevel.Error], said.Select(s => s.Level));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("torn")]
    [InlineData("whole but never renamed")]
    public void A_temporary_file_left_by_a_kill_is_removed_at_the_next_start_and_the_saved_file_wins(string leftover)
    {
        File.WriteAllText(PrefsPath, SavedFile);
        // The last case is a complete, readable file with 9000 coins. It must lose as well,
        // because a save counts only once the file has been renamed into place.
        File.WriteAllText(PrefsPath + ".tmp", leftover switch
        {
            "empty" => "",
            "torn" => "busdash-settings 1\ni\tSTORECOINS\t9",
            _ => SavedFile.Replace("7000", "9000", StringComparison.Ordinal),
        });

        SettingsStore store = Open();

        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(7000, store.GetInt("STORECOINS"));
        // Clearing up the leftover is normal work and gives no warning.
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_file_edited_on_another_system_keeps_every_value(bool byteOrderMark, bool crlf)
    {
        string text = crlf ? SavedFile.Replace("\n", "\r\n", StringComparison.Ordinal) : SavedFile;
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // EF BB BF is the UTF-8 byte order mark that some editors put in front. Taken as text, it
        // would spoil the header line.
        File.WriteAllBytes(PrefsPath, byteOrderMark ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);

        SettingsStore store = Open();

        Assert.Equal(7000, store.GetInt("STORECOINS"));
        Assert.Equal("Ann", store.GetString("PlayerName"));
        Assert.Equal(4, store.GetInt("LEVELSUNLOCK"));
        Assert.Empty(problems);
        Assert.False(File.Exists(PrefsPath + ".damaged"));
    }

    [Fact]
    public void A_file_larger_than_any_progress_file_is_set_aside_unread_and_the_store_starts_from_defaults()
    {
        // The block closes the writer before the store opens the file.
        using (var big = new StreamWriter(PrefsPath))
        {
            big.Write(SavedFile);
            // These lines add about 2.2 million bytes after the valid entries.
            for (int i = 0; i < 40_000; i++)
                big.Write($"s\tfiller{i}\t{new string('x', 40)}\n");
        }
        // Measured now, because opening the store moves the file away.
        long size = new FileInfo(PrefsPath).Length;

        SettingsStore store = Open();

        // The key stands in the first lines, so its absence shows that not even the readable
        // beginning was used.
        Assert.False(store.HasKey("STORECOINS"));
        Assert.True(files.BytesRead <= SettingsFileFormat.MaxFileBytes, $"{files.BytesRead} bytes read");
        // The same size shows that the file was set aside whole and not cut at the limit.
        Assert.Equal(size, new FileInfo(PrefsPath + ".damaged").Length);
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(problems, p => p.Contains("larger than", StringComparison.Ordinal));
        store.SetInt("STORECOINS", 5);
        // With the large file out of the way, saving and reopening work as usual.
        Assert.Equal(5, Open().GetInt("STORECOINS"));
    }

    [Fact]
    public void A_value_that_would_make_the_file_too_large_to_read_back_is_refused_and_the_rest_stays_saved()
    {
        SettingsStore store = Open();
        store.SetInt("STORECOINS", 7000);
        store.SetString("PlayerName", "Ann");

        // The value alone fills the limit, so with the header and the other entries the file would
        // pass it.
        store.SetString("PlayerName", new string('n', SettingsFileFormat.MaxFileBytes));

        // The refusal happens before the value is taken over, so memory keeps the old name, and
        // the store opened below shows that the file does too.
        Assert.Equal("Ann", store.GetString("PlayerName"));
        Assert.Contains(problems, p => p.Contains("PlayerName", StringComparison.Ordinal) && p.Contains("refused", StringComparison.Ordinal));
        SettingsStore again = Open();
        Assert.Equal("Ann", again.GetString("PlayerName"));
        Assert.Equal(7000, again.GetInt("STORECOINS"));
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }
}
