using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using BusDash.Engine.Settings;

namespace BusDash.Engine.Logging;

/// <summary>
/// The debug log. Lines go to listeners at once and, through a background writer, to standard
/// error and a log file, so that logging never makes the main thread wait on a disk or a pipe.
/// A log file that cannot be opened or written (a full disk, a read-only folder) never ends the
/// run: the log says so once on standard error and goes on there alone.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int MaxUnflushedLines = 256;

    private readonly BlockingCollection<(string Line, bool Echo)> pending = new();
    private readonly Thread? writer;
    private readonly Func<double> timeSource;
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The console writer is the caller's: standard error, or a test's own.")]
    private readonly TextWriter console;

    /// <summary>Lines written to the file since its last flush, and whether each was shown: a failing disk may have lost them.</summary>
    private readonly List<(string Line, bool Shown)> unflushed = [];
    private readonly bool echoInfo;
    private TextWriter? file;
    private bool echoToConsole;
    private bool disposed;

    /// <summary>Raised on the calling thread for every line.</summary>
    public event Action<LogLevel, string>? Written;

    /// <param name="filePath">The log file; the previous run's file is kept with the suffix ".1".</param>
    /// <param name="echoToStandardError">whether warnings and errors are shown on standard error as well</param>
    /// <param name="echoInfo">whether the other lines are shown there too (--verbose)</param>
    public DebugLog(string? filePath, bool echoToStandardError, Func<double> timeSource, bool echoInfo = false)
        : this(filePath, echoToStandardError, timeSource, new RealFileSystem(), Console.Error, echoInfo)
    {
    }

    /// <param name="console">Where lines are echoed, and where they all go once the file fails.</param>
    internal DebugLog(string? filePath, bool echoToStandardError, Func<double> timeSource, IFileSystem files, TextWriter console, bool echoInfo = false)
    {
        echoToConsole = echoToStandardError;
        this.echoInfo = echoInfo;
        this.timeSource = timeSource;
        this.console = console;
        if (filePath is not null)
        {
            file = OpenLogFile(files, filePath);
            echoToConsole |= file is null;
        }
        if (file is not null || echoToConsole)
        {
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
            writer.Start();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Write(level, message, echo: level != LogLevel.Info || echoInfo);

    /// <summary>A line for the log file alone, never echoed to the console (what a player at the console need not see).</summary>
    public void Quietly(LogLevel level, string message) => Write(level, message, echo: false);

    private void Write(LogLevel level, string message, bool echo)
    {
        Written?.Invoke(level, message);
        if (writer is null)
            return;
        string label = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string stamp = timeSource().ToString("0.000", CultureInfo.InvariantCulture);
        if (!pending.IsAddingCompleted)
            pending.Add(($"[{stamp}] {label} {message}", echo));
    }

    /// <summary>Writes out every pending line and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        pending.CompleteAdding();
        writer?.Join();
        CloseFile();
        pending.Dispose();
    }

    private void WriteLoop()
    {
        foreach ((string line, bool echo) in pending.GetConsumingEnumerable())
        {
            bool shown = echoToConsole && (echo || file is null);
            if (shown)
                ToConsole(line);
            if (file is null)
                continue;
            unflushed.Add((line, shown));
            try
            {
                file.WriteLine(line);
                if (pending.Count == 0 || unflushed.Count >= MaxUnflushedLines)
                {
                    file.Flush();
                    unflushed.Clear();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole($"the log file cannot be written ({e.Message}); logging to the console only");
                CloseFile();
                foreach ((string lost, bool wasShown) in unflushed)
                {
                    if (!wasShown)
                        ToConsole(lost);
                }
                unflushed.Clear();
                echoToConsole = true;
            }
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or broken standard error leaves nowhere to tell of it.
            echoToConsole = false;
        }
    }

    /// <summary>Closes the file; what it still buffered is lost when the disk refuses it.</summary>
    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Already told: the file failed before it was closed.
        }
        file = null;
    }

    private StreamWriter? OpenLogFile(IFileSystem files, string path)
    {
        try
        {
            if (files.Exists(path))
                files.Move(path, path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole($"the previous log file {path} cannot be kept as {path}.1 ({e.Message}); it is replaced");
        }
        try
        {
            return new StreamWriter(files.Create(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole($"the log file {path} cannot be written ({e.Message}); logging to the console only");
            return null;
        }
    }
}
