using System.Diagnostics.CodeAnalysis;
using Npgsql;

namespace BusDash.Bench;

/// <summary>
/// A fresh database for one measurement: a new SQLite file in a folder of its own, or a new database
/// on the PostgreSQL server the bench was given (made and dropped by the bench, so that server's
/// user must be allowed to create databases).
/// </summary>
internal sealed class BenchDatabase : IAsyncDisposable
{
    private readonly string? folder;
    private readonly string? server;
    private readonly string? name;

    private BenchDatabase(string setting, string? folder, string? server, string? name)
    {
        Setting = setting;
        this.folder = folder;
        this.server = server;
        this.name = name;
    }

    /// <summary>The database as the service's Database setting names it.</summary>
    public string Setting { get; }

    public bool IsPostgres => server is not null;

    public static BenchDatabase Sqlite()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-services-bench-").FullName;
        return new BenchDatabase(Path.Combine(folder, "services.db"), folder, null, null);
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The database's name is the bench's own.")]
    public static async Task<BenchDatabase> PostgresAsync(string server)
    {
        string name = $"busdash_bench_{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Each copy's pool kept to 64 connections, so that four copies and the bench stay within the server's 400.
        return new BenchDatabase(new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 64 }.ConnectionString, null, server, name);
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The database's name is the bench's own.")]
    public async ValueTask DisposeAsync()
    {
        if (folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            return;
        }
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
