using System.Collections.Concurrent;
using System.Diagnostics;

namespace BusDash.Server.Tests;

/// <summary>
/// The server program in a process of its own, as a deployment runs it, with a limit of open files of
/// its own when asked (set by the shell that execs it); every line it writes is kept.
/// </summary>
internal sealed class ChildServer : IAsyncDisposable
{
    private const string Started = "BusDash service at ";

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildServer(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Received(e.Data);
        process.ErrorDataReceived += (_, e) => Received(e.Data);
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException($"the server ended with status {process.ExitCode}: {string.Join('\n', lines)}"));
        process.EnableRaisingEvents = true;
    }

    /// <summary>Scheme, host and port the server listens on.</summary>
    public string Address => address.Task.Result;

    /// <summary>Every line written so far, standard output and error together.</summary>
    public IReadOnlyList<string> Lines => [.. lines];

    public bool HasExited => process.HasExited;

    /// <summary>Starts the program with <paramref name="args"/> (on 127.0.0.1, a free port) and waits until it listens.</summary>
    public static Task<ChildServer> StartAsync(string folder, int? openFiles, params string[] args) =>
        StartAsync(folder, openFiles, args, "");

    /// <summary>Starts the program as above, the shell running <paramref name="shell"/> (limits, traps) before it.</summary>
    public static async Task<ChildServer> StartAsync(string folder, int? openFiles, string[] args, string shell)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "BusDash.Server.dll");
        string limit = shell + (openFiles is int files ? $"ulimit -n {files}; " : "");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (string arg in (string[])["-c", $"{limit}exec dotnet \"$0\" \"$@\"", program, "--urls", "http://127.0.0.1:0", "--contentRoot", folder, .. args])
            start.ArgumentList.Add(arg);
        var child = new ChildServer(Process.Start(start)!);
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        try
        {
            await child.address.Task.WaitAsync(TimeSpan.FromMinutes(1));
        }
        catch
        {
            await child.DisposeAsync();
            throw;
        }
        return child;
    }

    /// <summary>Kills the program (SIGKILL) and waits for it to end.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
            process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    private void Received(string? line)
    {
        if (line is null)
            return;
        lines.Enqueue(line);
        if (line.StartsWith(Started, StringComparison.Ordinal))
            address.TrySetResult(line[Started.Length..line.IndexOf(',', StringComparison.Ordinal)]);
    }
}
