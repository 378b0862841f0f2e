using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BusDash.Bench;

/// <summary>
/// N copies of the standalone service, each a process of its own on a loopback port the system picks,
/// on one database, with a client for each; requests are spread over them as a load balancer would.
/// The copies log no line a request, so the console does not slow them, and limit nothing.
/// </summary>
internal sealed partial class ServerCopies : IAsyncDisposable
{
    private readonly List<Process> processes = [];

    private ServerCopies()
    {
    }

    public IReadOnlyList<HttpClient> Clients { get; private set; } = [];

    public static async Task<ServerCopies> StartAsync(string database, int copies, int connectionsEach)
    {
        var started = new ServerCopies();
        try
        {
            string[] addresses = await Task.WhenAll(Enumerable.Range(0, copies).Select(_ => started.StartOneAsync(database)));
#pragma warning disable CA2000 // each client disposes its handler
            started.Clients = [.. addresses.Select(a => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connectionsEach }) { BaseAddress = new Uri(a) })];
#pragma warning restore CA2000
            return started;
        }
        catch
        {
            await started.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (HttpClient client in Clients)
            client.Dispose();
        foreach (Process process in processes)
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }

    private async Task<string> StartOneAsync(string database)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The bench measures the store and the copies: the limits on sign-ups, writes and scores are
        // lifted (its players sign up from one address and post at once), and no backup is made.
        string most = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "BusDash.Server.dll"), "--urls", "http://127.0.0.1:0", "--db", database,
            "--Logging:LogLevel:Microsoft.AspNetCore.HttpLogging", "Warning", "--Backups:Interval", "off",
            "--RateLimits:SignUp:Permits", most, "--RateLimits:PlayerWrites:Permits", most,
            "--ScoreLimits:MaxFirstScore", most, "--ScoreLimits:MaxRisePerPost", most, "--ScoreLimits:MaxRisePerHour", most])
        {
            start.ArgumentList.Add(arg);
        }
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        lock (processes)
            processes.Add(process);
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is string text && Listening().Match(text) is { Success: true } m)
                address.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) =>
        {
            lock (errors)
                errors.AppendLine(line.Data);
        };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException($"a copy of the service ended with status {process.ExitCode}: {errors}"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return await address.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    [GeneratedRegex(@"^BusDash service at (\S+), database ")]
    private static partial Regex Listening();
}
