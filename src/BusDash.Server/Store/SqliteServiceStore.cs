using Microsoft.Data.Sqlite;

namespace BusDash.Server.Store;

/// <summary>
/// The store in one SQLite file: write-ahead log, every write in its own transaction, commits synced
/// to disk, so a kill of the process at any moment leaves every committed row and a sound file.
/// </summary>
public sealed partial class SqliteServiceStore : IServiceStore
{
    private readonly string connectionString;

    /// <summary>Opens (or creates) the database at <paramref name="path"/> and brings its schema up to date.</summary>
    public SqliteServiceStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using SqliteConnection connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Migrate(connection);
    }

    /// <summary>The number of schema steps the database has.</summary>
    public static int SchemaVersion => Schema.Steps.Length;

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
