using System.Collections.Concurrent;
using System.Globalization;

namespace BusDash.Platform;

/// <summary>
/// The debug log. Lines go to listeners at once and, through a background writer, to standard
/// error and a log file, so that logging never makes the main thread wait on a disk or a pipe.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly BlockingCollection<string> pending = new();
    private readonly Thread? writer;
    private readonly TextWriter? file;
    private readonly bool echoToStandardError;
    private readonly Func<double> timeSource;
    private bool disposed;

    /// <summary>Raised on the calling thread for every line.</summary>
    public event Action<LogLevel, string>? Written;

    /// <param name="filePath">The log file; the previous run's file is kept with the suffix ".1".</param>
    public DebugLog(string? filePath, bool echoToStandardError, Func<double> timeSource)
    {
        this.echoToStandardError = echoToStandardError;
        this.timeSource = timeSource;
        if (filePath is not null)
            file = OpenLogFile(filePath);
        if (file is not null || echoToStandardError)
        {
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
            writer.Start();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (writer is null)
            return;
        string label = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string stamp = timeSource().ToString("0.000", CultureInfo.InvariantCulture);
        if (!pending.IsAddingCompleted)
            pending.Add($"[{stamp}] {label} {message}");
    }

    /// <summary>Writes out every pending line and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        pending.CompleteAdding();
        writer?.Join();
        file?.Dispose();
        pending.Dispose();
    }

    private void WriteLoop()
    {
        foreach (string line in pending.GetConsumingEnumerable())
        {
            if (echoToStandardError)
                Console.Error.WriteLine(line);
            file?.WriteLine(line);
            if (pending.Count == 0)
                file?.Flush();
        }
    }

    private static StreamWriter? OpenLogFile(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Move(path, path + ".1", overwrite: true);
            return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} cannot be opened: {e.Message}");
            return null;
        }
    }
}
