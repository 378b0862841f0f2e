using System.Diagnostics.CodeAnalysis;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// The store in a PostgreSQL database, which several copies of the server can share. Every write is
/// in a transaction and answered once it is committed (see <see cref="PostgresWriteQueue"/>); what
/// must hold across copies (a player's best, the waiting notifications' limit, an achievement
/// unlocked once) is held by row locks and constraints in the database, never in this process. The
/// connections come from Npgsql's pool, and every read takes its caller's cancellation.
/// </summary>
public sealed partial class PostgresServiceStore : IServiceStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource source;
    private readonly PostgresWriteQueue writes;

    private PostgresServiceStore(NpgsqlDataSource source)
    {
        this.source = source;
        writes = new PostgresWriteQueue(source);
    }

    /// <summary>The number of schema steps the database has.</summary>
    public static int SchemaVersion => PostgresSchema.Steps.Length;

    /// <summary>
    /// Connects to the database <paramref name="connectionString"/> names (a connection string, or a
    /// postgres:// address) and brings its schema up to date, under an advisory lock so that copies
    /// starting together step it forward once.
    /// </summary>
    public static async Task<PostgresServiceStore> OpenAsync(string connectionString, CancellationToken cancel = default)
    {
        NpgsqlDataSource source = NpgsqlDataSource.Create(PostgresAddress.ConnectionString(connectionString));
        try
        {
            await MigrateAsync(source, cancel).ConfigureAwait(false);
            return new PostgresServiceStore(source);
        }
        catch
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Takes no more writes, waits for those already taken to be answered, and closes the pool.</summary>
    public async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync().ConfigureAwait(false);
        await source.DisposeAsync().ConfigureAwait(false);
    }

    public async Task<StoreCounts> CountsAsync(CancellationToken cancel)
    {
        NpgsqlCommand command = Command("""
            SELECT (SELECT count(*) FROM players),
                   COALESCE((SELECT sum(players) FROM score_bands WHERE width = 20), 0)::bigint;
            """);
        await using (command.ConfigureAwait(false))
        {
            NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                await reader.ReadAsync(cancel).ConfigureAwait(false);
                return new StoreCounts(reader.GetInt64(0), reader.GetInt64(1));
            }
        }
    }

    public async Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel)
    {
        await ScalarAsync<long>("SELECT count(*) FROM probe;", [], cancel).ConfigureAwait(false);
        if (write)
        {
            await writes.RunAsync("", w => w.ExecuteAsync(
                "INSERT INTO probe (id, probed_at) VALUES (1, $1) ON CONFLICT (id) DO UPDATE SET probed_at = excluded.probed_at;", now), cancel).ConfigureAwait(false);
        }
    }

    private static async Task MigrateAsync(NpgsqlDataSource source, CancellationToken cancel)
    {
        NpgsqlConnection connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            await using (transaction.ConfigureAwait(false))
            {
                // Held until the commit: a copy starting meanwhile waits here, then finds the steps made.
                await Execute(connection, "SELECT pg_advisory_xact_lock($1);", cancel, PostgresSchema.MigrationLock).ConfigureAwait(false);
                await Execute(connection, PostgresSchema.VersionTable, cancel).ConfigureAwait(false);
                NpgsqlCommand read = new("SELECT version FROM schema_version;", connection);
                int version;
                await using (read.ConfigureAwait(false))
                    version = (int)(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
                if (version > PostgresSchema.Steps.Length)
                    throw new InvalidOperationException($"the database has schema version {version}; this server knows {PostgresSchema.Steps.Length} at most");
                for (int step = version; step < PostgresSchema.Steps.Length; step++)
                    await Execute(connection, PostgresSchema.Steps[step], cancel).ConfigureAwait(false);
                if (version < PostgresSchema.Steps.Length)
                    await Execute(connection, "UPDATE schema_version SET version = $1;", cancel, PostgresSchema.Steps.Length).ConfigureAwait(false);
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
            }
        }
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The schema's steps are constants; the values go in as parameters.")]
    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel, params object?[] values)
    {
        var command = new NpgsqlCommand(sql, connection);
        await using (command.ConfigureAwait(false))
        {
            foreach (object? value in values)
                command.Parameters.Add(PostgresValues.Parameter(value));
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>A command on a connection of the pool, opened when it runs and given back when it is disposed.</summary>
    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is built from constants; the values a request brings go in as parameters.")]
    private NpgsqlCommand Command(string sql, params object?[] values)
    {
        NpgsqlCommand command = source.CreateCommand(sql);
        foreach (object? value in values)
            command.Parameters.Add(PostgresValues.Parameter(value));
        return command;
    }

    private async Task<T> ScalarAsync<T>(string sql, object?[] values, CancellationToken cancel)
    {
        NpgsqlCommand command = Command(sql, values);
        await using (command.ConfigureAwait(false))
            return (T)(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }

    private async Task<List<T>> ListAsync<T>(string sql, object?[] values, Func<NpgsqlDataReader, T> row, CancellationToken cancel)
    {
        var list = new List<T>();
        NpgsqlCommand command = Command(sql, values);
        await using (command.ConfigureAwait(false))
        {
            NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    list.Add(row(reader));
            }
        }
        return list;
    }
}
