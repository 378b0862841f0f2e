using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace BusDash.Server.Tests.Postgres;

/// <summary>
/// The PostgreSQL server the tests use, one for the whole run: the one BUSDASH_TEST_POSTGRES names
/// (a connection string of a user that may create databases), or else a throwaway cluster of its own,
/// made by initdb in a temporary folder and started by pg_ctl on a free loopback port (as the
/// postgres user when the tests run as root, which initdb refuses), stopped and removed at the end.
/// Each test takes a fresh database of it. When no server can be had, every test that asks for one
/// fails with the reason.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    public const string Variable = "BUSDASH_TEST_POSTGRES";

    private readonly List<string> databases = [];
    private string? folder;
    private string? bin;
    private string? runAs;
    private string? admin;
    private string? problem;

    public async Task InitializeAsync()
    {
        try
        {
            admin = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given ? given : await StartOwnAsync();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or NpgsqlException or IOException or System.ComponentModel.Win32Exception)
        {
            problem = $"no PostgreSQL server for the tests: {e.Message} (install PostgreSQL's server, e.g. apt-get install postgresql, or set {Variable} to a connection string)";
        }
    }

    /// <summary>The connection string of a new, empty database.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        Assert.True(problem is null, problem);
        string name = $"busdash_test_{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        lock (databases)
            databases.Add(name);
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public async Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (folder is null)
        {
            if (admin is not null && problem is null)
            {
                await using var connection = new NpgsqlConnection(admin);
                await connection.OpenAsync();
                foreach (string name in databases)
                {
                    await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
                    await drop.ExecuteNonQueryAsync();
                }
            }
            return;
        }
        if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
            await RunAsync("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
        Directory.Delete(folder, recursive: true);
    }

    private async Task<string> StartOwnAsync()
    {
        bin = ServerFolder() ?? throw new InvalidOperationException("initdb was not found on the PATH nor in /usr/lib/postgresql/*/bin");
        if (Environment.UserName == "root")
            runAs = "postgres";
        folder = Directory.CreateTempSubdirectory("busdash-postgres-").FullName;
        if (runAs is not null)
            await RunProgramAsync("chown", runAs, folder);
        string data = Path.Combine(folder, "data");
        await RunAsync("initdb", "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            try
            {
                await RunAsync("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "-o",
                    $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400", "start");
                return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Timeout=30";
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // The port was taken between the look and the start.
            }
        }
    }

    /// <summary>The folder of PostgreSQL's server programs: where initdb is on the PATH, or the newest of the distribution's.</summary>
    private static string? ServerFolder()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string initdb = Path.Combine(dir, "initdb");
            if (File.Exists(initdb))
                return Path.GetDirectoryName(Path.GetFullPath(new FileInfo(initdb).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? initdb));
        }
        return Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0).FirstOrDefault()
            : null;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private Task RunAsync(string program, params string[] args) =>
        runAs is null ? RunProgramAsync(Path.Combine(bin!, program), args) : RunProgramAsync("runuser", ["-u", runAs, "--", Path.Combine(bin!, program), .. args]);

    private static async Task RunProgramAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(limit.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} ended with status {process.ExitCode}: {(await errors).Trim()} {(await output).Trim()}");
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
