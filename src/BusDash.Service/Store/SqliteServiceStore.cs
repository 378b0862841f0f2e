using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// The store in one SQLite file: write-ahead log, every write in a transaction, commits synced to
/// disk before a write is answered, so a kill of the process at any moment leaves every answered
/// write and a sound file. Microsoft.Data.Sqlite completes its asynchronous calls synchronously; the
/// reads use them all the same, as a store on a database server will need to.
/// </summary>
public sealed partial class SqliteServiceStore : IServiceStore, IAsyncDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string connectionString;
    private readonly WriteQueue writes;

    /// <summary>Opens (or creates) the database at <paramref name="path"/> and brings its schema up to date.</summary>
    public SqliteServiceStore(string path)
    {
        DatabaseFile = Path.GetFullPath(path);
        connectionString = ConnectionString(path);
        using (SqliteConnection connection = Open())
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Migrate(connection);
        }
        writes = new WriteQueue(Open);
    }

    /// <summary>The number of schema steps the database has.</summary>
    public static int SchemaVersion => Schema.Steps.Length;

    /// <summary>
    /// Whether <paramref name="e"/>, thrown by opening a store, says that the file is no sound
    /// database, rather than locked, out of reach or made by a newer server.
    /// </summary>
    public static bool IsDamaged(Exception e) => e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    /// <summary>
    /// Moves the database at <paramref name="path"/> and its journals to <paramref name="aside"/>,
    /// replacing what an earlier move left there, so that a fresh database can start at the path.
    /// The shared-memory index of the write-ahead log is only a cache and is removed.
    /// </summary>
    public static void MoveAside(string path, string aside)
    {
        ReleasePooled(path);
        File.Move(path, aside, overwrite: true);
        foreach (string journal in (string[])["-wal", "-journal"])
        {
            if (File.Exists(path + journal))
                File.Move(path + journal, aside + journal, overwrite: true);
            else
                File.Delete(aside + journal);
        }
        File.Delete(path + "-shm");
        File.Delete(aside + "-shm");
    }

    /// <summary>Removes the database at <paramref name="path"/> with its journals: one that a failed start made and nothing holds.</summary>
    public static void Delete(string path)
    {
        ReleasePooled(path);
        foreach (string suffix in (string[])["", "-wal", "-journal", "-shm"])
            File.Delete(path + suffix);
    }

    /// <summary>Takes no more writes, and waits for those already taken to be answered.</summary>
    public ValueTask DisposeAsync() => writes.DisposeAsync();

    public async Task<StoreCounts> CountsAsync(CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            long players = await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM players;", [], cancel).ConfigureAwait(false);
            long scores = await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM scores;", [], cancel).ConfigureAwait(false);
            return new StoreCounts(players, scores);
        }
    }

    public async Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
            await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM probe;", [], cancel).ConfigureAwait(false);
        if (write)
        {
            await writes.RunAsync(c => Execute(c, "INSERT INTO probe (id, probed_at) VALUES (1, $now) ON CONFLICT (id) DO UPDATE SET probed_at = excluded.probed_at;",
                ("$now", Millis(now))), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The connections an opening left in the pool still hold the file.</summary>
    private static void ReleasePooled(string path)
    {
        using var pooled = new SqliteConnection(ConnectionString(path));
        SqliteConnection.ClearPool(pooled);
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    private const string ConnectionPragmas = "PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;";

    /// <summary>
    /// A connection of the pool. One whose first statement fails is not closed here: on a file that is
    /// no database, closing it would have SQLite delete the write-ahead log beside it, which
    /// <see cref="MoveAside"/> keeps with the file.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, ConnectionPragmas);
        return connection;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            SqliteCommand command = Command(connection, ConnectionPragmas, []);
            await using (command.ConfigureAwait(false))
                await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static void Migrate(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        long version = Scalar<long>(connection, "PRAGMA user_version;");
        if (version > Schema.Steps.Length)
            throw new InvalidOperationException($"the database has schema version {version}; this server knows {Schema.Steps.Length} at most");
        for (long step = version; step < Schema.Steps.Length; step++)
        {
            Execute(connection, Schema.Steps[step]);
            Execute(connection, $"PRAGMA user_version={step + 1};");
        }
        transaction.Commit();
    }

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(connection, sql, parameters);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<T> ScalarAsync<T>(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters, CancellationToken cancel)
    {
        SqliteCommand command = Command(connection, sql, parameters);
        await using (command.ConfigureAwait(false))
            return (T)Convert.ChangeType((await command.ExecuteScalarAsync(cancel).ConfigureAwait(false))!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is built from constants; the values a request brings go in as parameters.")]
    private static SqliteCommand Command(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static long Millis(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    private static DateTimeOffset Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);
}
