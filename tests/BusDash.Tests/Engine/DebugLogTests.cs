/*
 * Checks what the debug log does with its lines when its file can be written, when the disk is
 * full or read-only, and when the previous log cannot be renamed. Each test opens a log over a
 * temporary folder, a file system whose faults are switched by flags, and a string writer in the
 * console's place. The flags can change between two writes, so a fault may begin in the middle of
 * a run. The log is disposed before either output is read. xUnit makes a new instance for each
 * case, so no fault or console text carries over.
 */
using BusDash.Engine.Logging;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class DebugLogTests : IDisposable
{
    private const string Notice = "cannot be written";

    private readonly TempDir dir = new();
    private readonly FaultyFileSystem files = new();
    private readonly StringWriter console = new();

    private string LogPath => dir.File("game.log");

    private DebugLog Open(bool echo = false) => new(LogPath, echo, () => 0, files, console);

    /// <summary>
    /// Cutting a text at a part that occurs n times gives n + 1 pieces, hence the minus one:
    /// "a-b-c" cut at "-" gives 3 pieces, so 2.
    /// </summary>
    private static int Count(string text, string part) => text.Split(part).Length - 1;

    [Theory]
    [InlineData("disk full from the start")]
    [InlineData("disk full after the first lines")]
    [InlineData("read-only folder")]
    public void A_log_file_that_cannot_be_written_sends_every_line_to_the_console_and_says_so_once(string fault)
    {
        files.ReadOnly = fault == "read-only folder";
        files.DiskFull = fault == "disk full from the start";
        DebugLog log = Open();
        log.Info("first");
        // The |= keeps a disk that was full from the start full; a plain assignment would clear
        // the flag in that row.
        files.DiskFull |= fault == "disk full after the first lines";
        for (int i = 0; i < 200; i++)
            log.Warning($"line {i}");
        log.Dispose();

        string shown = console.ToString();
        Assert.Equal(1, Count(shown, Notice));
        Assert.Contains("logging to the console only", shown, StringComparison.Ordinal);
        // Whatever did not reach the file reaches the console, in order.
        string onDisk = File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";
        Assert.All(Enumerable.Range(0, 200), i => Assert.True(shown.Contains($"line {i}\n", StringComparison.Ordinal) || shown.Contains($"line {i}\r\n", StringComparison.Ordinal) || onDisk.Contains($"line {i}\n", StringComparison.Ordinal), $"line {i} was lost"));
        // By the last line the fault has struck in all three rows, so this one must be on the
        // console.
        Assert.Contains("line 199", shown, StringComparison.Ordinal);
    }

    /// <summary>Each row: whether the log echoes, whether it echoes every line (--verbose), and the levels the console shows.</summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "WARN ERROR")]
    [InlineData(true, true, "INFO WARN ERROR")]
    public void The_console_shows_warnings_and_errors_unless_verbose_and_the_file_has_every_line(bool echo, bool verbose, string shownLevels)
    {
        var log = new DebugLog(LogPath, echo, () => 0, files, console, verbose);
        log.Info("an info line");
        log.Warning("a warning line");
        log.Error("an error line");
        log.Dispose();

        string[] shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The second word of a console line is its level. With no lines the join gives an empty
        // string, which is what the first row expects.
        Assert.Equal(shownLevels, string.Join(' ', shown.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])));
        // The limit of three pieces leaves the message whole, spaces included, as the third: "an
        // info line" is not cut further.
        Assert.Equal(["an info line", "a warning line", "an error line"], File.ReadAllLines(LogPath).Select(l => l.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[2]));
    }

    [Fact]
    public void A_log_that_echoes_to_the_console_tells_of_the_failure_without_repeating_lines()
    {
        DebugLog log = Open(echo: true);
        // The fault begins after the log is open and before its first line, so both lines meet it.
        files.DiskFull = true;
        log.Info("alpha");
        log.Info("beta");
        log.Dispose();

        string shown = console.ToString();
        Assert.Equal(1, Count(shown, Notice));
        // The echo has already shown the line; sending it to the console again as a line the file
        // refused would make this 2.
        Assert.Equal(1, Count(shown, "alpha"));
        Assert.Equal(1, Count(shown, "beta"));
    }

    [Fact]
    public void A_failed_rename_of_the_previous_log_still_logs_this_run_to_its_file()
    {
        File.WriteAllText(LogPath, "previous run\n");
        files.RenameFails = true;
        DebugLog log = Open();
        log.Info("this run");
        log.Dispose();

        Assert.Contains("this run", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Contains("cannot be kept", console.ToString(), StringComparison.Ordinal);
        // A failed rename has a message of its own and must not be reported as a file that cannot
        // be written, since this run's lines do reach it.
        Assert.Equal(0, Count(console.ToString(), Notice));
    }

    [Fact]
    public void A_healthy_log_keeps_the_previous_run_and_leaves_the_console_quiet()
    {
        File.WriteAllText(LogPath, "previous run\n");
        DebugLog log = Open();
        log.Error("this run");
        log.Dispose();

        // Opening the log moves the earlier text to the name with ".1" added, so the new file
        // holds this run only.
        Assert.Equal("previous run\n", File.ReadAllText(LogPath + ".1"));
        Assert.EndsWith("ERROR this run" + Environment.NewLine, File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Equal("", console.ToString());
    }

    public void Dispose()
    {
        console.Dispose();
        dir.Dispose();
    }
}
