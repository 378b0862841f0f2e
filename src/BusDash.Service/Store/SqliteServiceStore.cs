using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// The store in one SQLite file: write-ahead log, every write in its own transaction, commits synced
/// to disk, so a kill of the process at any moment leaves every committed row and a sound file.
/// </summary>
public sealed partial class SqliteServiceStore : IServiceStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string connectionString;

    /// <summary>Opens (or creates) the database at <paramref name="path"/> and brings its schema up to date.</summary>
    public SqliteServiceStore(string path)
    {
        connectionString = ConnectionString(path);
        using SqliteConnection connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Migrate(connection);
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

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return connection;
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

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(connection, sql, parameters);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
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
