using System.Reflection;
using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Server;

/// <summary>
/// The standalone program: a bad command line or a start that fails ends with one line on the
/// error output, and a failed start leaves behind no database it created.
/// </summary>
public static class ServerProgram
{
    public const int Stopped = 0;
    public const int CannotStart = 1;
    public const int BadCommandLine = 2;

    private const string Name = "BusDash.Server";

    /// <summary>Runs the service until Ctrl+C or SIGTERM; returns the exit status.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ServerCommandLine line = ServerCommandLine.Parse(args);
        if (line.Help)
        {
            await output.WriteLineAsync(ServerCommandLine.Usage).ConfigureAwait(false);
            return Stopped;
        }
        if (line.Version)
        {
            string version = typeof(ServerProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            await output.WriteLineAsync($"{Name} {version}").ConfigureAwait(false);
            return Stopped;
        }
        if (line.Problem is not null)
        {
            await errors.WriteLineAsync($"{Name}: {line.Problem}; see --help").ConfigureAwait(false);
            return BadCommandLine;
        }
        string database = Path.GetFullPath(line.Database);
        bool created = !File.Exists(database);
        SqliteServiceStore store;
        try
        {
            store = new SqliteServiceStore(database);
        }
        catch (Exception e)
        {
            if (created)
                SqliteServiceStore.Delete(database);
            await errors.WriteLineAsync($"{Name}: the database {database} cannot be opened: {e.Message}").ConfigureAwait(false);
            return CannotStart;
        }
        RunningServer server;
        try
        {
            server = await ServiceServer.StartAsync(new ServerOptions
            {
                Urls = line.Urls,
                Store = store,
                Content = line.ContentDirectory is null ? null : new DirectoryContent(line.ContentDirectory),
                OwnsProcess = true,
            }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (created)
                SqliteServiceStore.Delete(database);
            await errors.WriteLineAsync($"{Name}: cannot listen on {string.Join(';', line.Urls)}: {OneLine(e)}").ConfigureAwait(false);
            return CannotStart;
        }
        await using (server.ConfigureAwait(false))
        {
            await output.WriteLineAsync($"BusDash service at {server.Address}, database {database}").ConfigureAwait(false);
            await server.WaitForShutdownAsync().ConfigureAwait(false);
        }
        return Stopped;
    }

    /// <summary>Kestrel wraps the system's reason for a failed bind; both are worth a line.</summary>
    private static string OneLine(Exception e) =>
        (e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.OrdinalIgnoreCase) ? $"{e.Message} ({inner.Message})" : e.Message)
            .ReplaceLineEndings(" ");
}
