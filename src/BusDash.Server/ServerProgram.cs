/*
 * Decides what the process does and runs the service. RunAsync hands "migrate" and the operator's
 * subcommands to their own classes; anything else goes to StartAsync, which parses the line, reads
 * the settings, opens the store and starts the server, in that order. Each step that fails writes
 * one line and returns an exit status, undoing what the steps before it made. Once started,
 * RunAsync waits for the shutdown and then disposes the server.
 */
using System.Collections;
using System.Reflection;
using BusDash.Service;
using BusDash.Service.Store;
using Microsoft.Extensions.Configuration;

namespace BusDash.Server;

/// <summary>
/// The standalone program: a bad setting or a start that fails ends with one line on the error
/// output, and a failed start leaves behind no database it created.
/// </summary>
public static class ServerProgram
{
    public const int Stopped = 0;
    public const int CannotStart = 1;
    public const int BadCommandLine = 2;

    private const string Name = "BusDash.Server";

    /// <summary>Runs the service until Ctrl+C or SIGTERM, or an operator's subcommand; returns the exit status.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // The word "migrate" is dropped, because MigrateCommand reads its arguments in pairs from
        // the first one; OperatorCommands gets the line whole, with its name in front.
        if (args.Count > 0 && args[0] == MigrateCommand.Name)
            return await MigrateCommand.RunAsync([.. args.Skip(1)], output, errors).ConfigureAwait(false);
        if (OperatorCommands.IsCommand(args))
            return await OperatorCommands.RunAsync(args, Environment.GetEnvironmentVariables(), output, errors).ConfigureAwait(false);
        (int status, StandaloneServer? started) = await StartAsync(args, Environment.GetEnvironmentVariables(), output, errors).ConfigureAwait(false);
        // No server means that StartAsync has already written what there was to say: the usage,
        // the version or a problem.
        if (started is null)
            return status;
        // Disposes the started server when the wait ends, also when it ends with an exception.
        await using (started.ConfigureAwait(false))
            await started.Server.WaitForShutdownAsync().ConfigureAwait(false);
        return Stopped;
    }

    /// <summary>
    /// Starts the service as <paramref name="args"/> and <paramref name="environment"/> (its variables)
    /// say: the server, or the exit status and nothing when it does not start (the usage asked for among them).
    /// </summary>
    public static async Task<(int Status, StandaloneServer? Server)> StartAsync(IReadOnlyList<string> args, IDictionary environment, TextWriter output, TextWriter errors)
    {
        ServerCommandLine line = ServerCommandLine.Parse(args);
        if (line.Help)
        {
            await output.WriteLineAsync(ServerCommandLine.Usage + "\n\n" + OperatorCommands.Usage).ConfigureAwait(false);
            return (Stopped, null);
        }
        if (line.Version)
        {
            string version = typeof(ServerProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            await output.WriteLineAsync($"{Name} {version}").ConfigureAwait(false);
            return (Stopped, null);
        }
        (ServerSettings? settings, string? problem) = line.Problem is string wrong ? (null, wrong) : Settings(line, environment);
        if (settings is null)
        {
            await errors.WriteLineAsync($"{Name}: {problem}; see --help").ConfigureAwait(false);
            return (BadCommandLine, null);
        }
        bool postgres = PostgresAddress.IsPostgres(settings.Database);
        string database = postgres ? settings.Database : Path.GetFullPath(settings.Database);
        // A PostgreSQL database is named without its password wherever the program writes it.
        string shown = postgres ? PostgresAddress.Describe(database) : database;
        // Has to be found out before the store is opened, because opening creates the file. It
        // decides whether a failed start may delete the file: a database that was there before is
        // kept, and a PostgreSQL one is left alone.
        bool created = !postgres && !File.Exists(database);
        IServiceStore store;
        try
        {
#pragma warning disable CA2000 // the store goes to the StandaloneServer made below, or is disposed when the start fails
            store = postgres ? await PostgresServiceStore.OpenAsync(database).ConfigureAwait(false) : new SqliteServiceStore(database);
#pragma warning restore CA2000
        }
        catch (Exception e)
        {
            // Opening can fail after the file has been made, and a leftover would look like an
            // existing database at the next start.
            if (created)
                SqliteServiceStore.Delete(database);
            await errors.WriteLineAsync($"{Name}: the database {shown} cannot be opened: {OneLine(e)}").ConfigureAwait(false);
            return (CannotStart, null);
        }
        try
        {
            // Options runs inside this try, so an exception while it sets up the content folder
            // also reaches the clean-up below.
            var started = new StandaloneServer(await ServiceServer.StartAsync(Options(settings, store)).ConfigureAwait(false), store, database);
            await output.WriteLineAsync($"BusDash service at {started.Server.Address}, database {shown}").ConfigureAwait(false);
            return (Stopped, started);
        }
        catch (Exception e)
        {
            // The store is closed before its file is deleted, since a file that is still open
            // cannot be deleted on every platform.
            if (store is IAsyncDisposable closing)
                await closing.DisposeAsync().ConfigureAwait(false);
            if (created)
                SqliteServiceStore.Delete(database);
            await errors.WriteLineAsync($"{Name}: cannot listen on {string.Join(';', settings.Urls)}: {OneLine(e)}").ConfigureAwait(false);
            return (CannotStart, null);
        }
    }

    /// <summary>
    /// Returns the settings or a problem, which StartAsync reports as a bad setting with status 2.
    /// The exceptions caught are those of a malformed or unreadable settings file; others pass
    /// through to the caller.
    /// </summary>
    private static (ServerSettings?, string?) Settings(ServerCommandLine line, IDictionary environment)
    {
        IConfigurationRoot configuration;
        try
        {
            configuration = SettingSources.Load(line, environment);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            return (null, $"the settings cannot be read: {OneLine(e)}");
        }
        // GivenAs goes along so that a problem can name "--db" where that was typed, not Database.
        return ServerSettings.Read(configuration, line.GivenAs);
    }

    /// <summary>
    /// Carries the settings over to the service's own options. Without a content directory, Content
    /// is null and the aliases are not used.
    /// </summary>
    private static ServerOptions Options(ServerSettings settings, IServiceStore store) => new()
    {
        Urls = settings.Urls,
        Store = store,
        Content = settings.ContentDirectory is null ? null : new DirectoryContent(settings.ContentDirectory, settings.ContentAliases),
        PublicUrl = settings.PublicUrl,
        KnownProxies = settings.KnownProxies,
        KnownNetworks = settings.KnownNetworks,
        Settings = settings.Configuration,
        OperatorToken = settings.OperatorToken,
        ScoreLimits = settings.ScoreLimits,
        RateLimits = settings.RateLimits,
        Backups = settings.Backups,
        OwnsProcess = true,
    };

    /// <summary>Kestrel and the settings' reader wrap the reason for a failure; both are worth a line.</summary>
    private static string OneLine(Exception e) =>
        (e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.OrdinalIgnoreCase) ? $"{e.Message} ({inner.Message})" : e.Message)
            .ReplaceLineEndings(" ");
}
