using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
    private const int SqliteError = 1;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private readonly string path;
    private readonly string readerString;
    private readonly WatchedDatabaseFile file;
    private readonly WriteQueue writes;

    /// <summary>
    /// The reads at once: each holds a connection, and each connection its files open, so that the
    /// files the store keeps open stay few however many requests wait (see ConnectionLimit).
    /// </summary>
    private readonly SemaphoreSlim readers = new(MaxReaders, MaxReaders);

    /// <summary>The readers' connections not in use, kept open with their statements prepared (see <see cref="Prepared"/>).</summary>
    private readonly ConcurrentBag<SqliteConnection> idleReaders = [];

    /// <summary>Whether the last write could not be made (the file read-only, the disk full…), until one is.</summary>
    private volatile bool writeFailed;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, checks it (a file that fails
    /// SQLite's quick check throws as a damaged one does, see <see cref="IsDamaged"/>) and brings its
    /// schema up to date. A file that can only be read is opened all the same: the store then
    /// reads, and refuses every write with the reason.
    /// </summary>
    public SqliteServiceStore(string path)
    {
        this.path = path;
        DatabaseFile = Path.GetFullPath(path);
        // Only the first opening may create the file: one deleted while the service runs is not made
        // anew, empty, by the next connection.
        readerString = new SqliteConnectionStringBuilder(ConnectionString(path, SqliteOpenMode.ReadWrite)) { Pooling = false }.ToString();
        using (SqliteConnection connection = Open(ConnectionString(path, SqliteOpenMode.ReadWriteCreate)))
        {
            ThrowIfDamaged(connection);
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Migrate(connection);
            writeFailed = SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
        }
        file = new WatchedDatabaseFile(path, readerString);
        writes = new WriteQueue(() => Open(WriterString(path)), file.ThrowIfGone);
    }

    /// <summary>How many reads run at once, at most.</summary>
    public static int MaxReaders { get; } = Math.Max(4, 2 * Environment.ProcessorCount);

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

    /// <summary>Takes no more writes, waits for those already taken to be answered, and lets go of the file.</summary>
    public async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync().ConfigureAwait(false);
        while (idleReaders.TryTake(out SqliteConnection? reader))
            await reader.DisposeAsync().ConfigureAwait(false);
        file.Dispose();
        readers.Dispose();
    }

    public Task<StoreCounts> CountsAsync(CancellationToken cancel) => ReadAsync(async connection =>
    {
        long players = await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM players;", [], null, cancel).ConfigureAwait(false);
        long scores = await ScalarAsync<long>(connection, PlayersOnBoard, [], null, cancel).ConfigureAwait(false);
        return new StoreCounts(players, scores);
    }, cancel);

    /// <summary>
    /// Reads that the file is still the one opened and holds every table and trigger of the schema;
    /// writes the probe's row with <paramref name="write"/>, and also without it while the last write
    /// failed, so that a store that can write again says so.
    /// </summary>
    public async Task ProbeAsync(bool write, DateTimeOffset now, CancellationToken cancel)
    {
        file.ThrowIfGone();
        string[] missing = await ReadAsync(async connection =>
        {
            var present = new HashSet<string>(StringComparer.Ordinal);
            SqliteCommand command = ReaderCommand(connection, "SELECT name FROM sqlite_master WHERE type IN ('table', 'trigger');", [], null);
            SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    present.Add(reader.GetString(0));
            }
            return Schema.Objects.Where(o => !present.Contains(o)).ToArray();
        }, cancel).ConfigureAwait(false);
        if (missing.Length > 0)
            throw new StoreUnavailableException($"the database {path} lacks part of its schema: {string.Join(", ", missing)}");
        if (write || writeFailed)
        {
            await WriteAsync(c => Execute(c, "INSERT INTO probe (id, probed_at) VALUES (1, $now) ON CONFLICT (id) DO UPDATE SET probed_at = excluded.probed_at;",
                ("$now", Millis(now))), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The connections an opening left in the pool still hold the file.</summary>
    private static void ReleasePooled(string path)
    {
        foreach (string pool in (string[])[ConnectionString(path, SqliteOpenMode.ReadWriteCreate), ConnectionString(path, SqliteOpenMode.ReadWrite), WriterString(path)])
        {
            using var pooled = new SqliteConnection(pool);
            SqliteConnection.ClearPool(pooled);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>
    /// The writer's connections, in a pool apart from the readers' (the private cache they all have,
    /// named, makes the string another): a file read-only at first leaves read-only connections in the
    /// readers' pool, which a writer taking them would fail on after the file can be written again.
    /// </summary>
    private static string WriterString(string path) =>
        new SqliteConnectionStringBuilder(ConnectionString(path, SqliteOpenMode.ReadWrite)) { Cache = SqliteCacheMode.Private }.ToString();

    /// <summary>
    /// A read on a reader's connection, given back for the next read when it succeeds and closed when
    /// it fails; a fault of the database as a <see cref="StoreUnavailableException"/>.
    /// </summary>
    private async Task<T> ReadAsync<T>(Func<SqliteConnection, Task<T>> read, CancellationToken cancel)
    {
        if (file.Gone is string gone)
            throw new StoreUnavailableException(gone);
        await readers.WaitAsync(cancel).ConfigureAwait(false);
        SqliteConnection? connection = null;
        try
        {
            connection = idleReaders.TryTake(out SqliteConnection? idle) ? idle : await OpenReaderAsync(cancel).ConfigureAwait(false);
            T result = await read(connection).ConfigureAwait(false);
            idleReaders.Add(connection);
            connection = null;
            return result;
        }
        catch (SqliteException e) when (Unavailable(e) is string reason)
        {
            // A file that cannot be opened may be one deleted: then that is the reason.
            file.ThrowIfGone();
            throw new StoreUnavailableException(reason, e);
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync().ConfigureAwait(false);
            readers.Release();
        }
    }

    /// <summary>A write through the queue; a fault of the database (rather than of this write) as a <see cref="StoreUnavailableException"/>, remembered until a write is made.</summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, T> write, CancellationToken cancel)
    {
        try
        {
            T result = await writes.RunAsync(write, cancel).ConfigureAwait(false);
            writeFailed = false;
            return result;
        }
        catch (SqliteException e) when (Unavailable(e) is string reason)
        {
            writeFailed = true;
            file.ThrowIfGone();
            // A connection that found its file read-only stays so: the writer's next one opens the file again.
            if (e.SqliteErrorCode == SqliteReadOnly)
            {
                using var writer = new SqliteConnection(WriterString(path));
                SqliteConnection.ClearPool(writer);
            }
            throw new StoreUnavailableException(reason, e);
        }
        catch (StoreUnavailableException)
        {
            writeFailed = true;
            throw;
        }
    }

    /// <summary>Why the database cannot serve at all when <paramref name="e"/> says so, rather than that one call was wrong; else null.</summary>
    private string? Unavailable(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteReadOnly => $"the database {path} cannot be written: {e.Message}",
        SqliteFull => $"the database {path} cannot be written, the disk is full: {e.Message}",
        SqliteIoError or SqliteCantOpen => $"the database {path} cannot be reached: {e.Message}",
        SqliteBusy or SqliteLocked => $"the database {path} is locked by another program: {e.Message}",
        SqliteCorrupt or SqliteNotADatabase => $"the database {path} is damaged: {e.Message}",
        SqliteError when e.Message.Contains("no such table", StringComparison.Ordinal) || e.Message.Contains("no such column", StringComparison.Ordinal)
            => $"the database {path} lacks part of its schema: {e.Message}",
        _ => null,
    };

    /// <summary>SQLite's quick check of every page; a file that fails it throws as a damaged file does.</summary>
    private static void ThrowIfDamaged(SqliteConnection connection)
    {
        var found = new List<string>();
        using (SqliteCommand command = Command(connection, "PRAGMA quick_check(5);", []))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
                found.Add(reader.GetString(0));
        }
        if (found is ["ok"])
            return;
        // Its findings in one line, without the heading it gives them ("*** in database main ***").
        IEnumerable<string> findings = found.SelectMany(f => f.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).Where(f => !f.StartsWith("***", StringComparison.Ordinal));
        throw new SqliteException($"the database failed SQLite's quick check: {string.Join("; ", findings)}", SqliteCorrupt);
    }

    /// <summary>
    /// A writing connection's pragmas. Each write runs in a savepoint, and a score's, whose triggers
    /// change several rows, keeps a statement journal: in memory rather than in a temporary file,
    /// which made every such write three times as slow while reads ran beside it.
    /// </summary>
    private const string ConnectionPragmas = "PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL; PRAGMA temp_store=MEMORY;";

    /// <summary>
    /// The statements run on each connection, prepared once for it: preparing one costs more than
    /// running it (a score's upsert, with the triggers that keep the counts of score bands, five times
    /// more), and the writer runs the same few statements for every write of a batch, a reader the
    /// same few for every read of its life.
    /// </summary>
    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = [];

    /// <summary>
    /// A connection that writes, of the writer's pool or the opening's. One whose first statement fails is not closed here: on a file that is
    /// no database, closing it would have SQLite delete the write-ahead log beside it, which
    /// <see cref="MoveAside"/> keeps with the file.
    /// </summary>
    private static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, ConnectionPragmas);
        return connection;
    }

    /// <summary>A reader's connection, which only ever reads: it needs none of the pragmas of a connection that writes.</summary>
    private async Task<SqliteConnection> OpenReaderAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(readerString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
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

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        PreparedCommand(connection, sql, parameters).ExecuteNonQuery();

    private static T Scalar<T>(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        (T)Convert.ChangeType(PreparedCommand(connection, sql, parameters).ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The connection's command of <paramref name="sql"/>, prepared at its first run and kept with the connection (closing it finalizes them all), given <paramref name="parameters"/>.</summary>
    private static SqliteCommand PreparedCommand(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters)
    {
        Dictionary<string, SqliteCommand> commands = Prepared.GetOrCreateValue(connection);
        if (!commands.TryGetValue(sql, out SqliteCommand? command))
            commands[sql] = command = Command(connection, sql, []);
        command.Parameters.Clear();
        foreach ((string name, object? value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>A reader's command, prepared once for its connection, in the read's <paramref name="transaction"/> (null: none).</summary>
    private static SqliteCommand ReaderCommand(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters, SqliteTransaction? transaction)
    {
        SqliteCommand command = PreparedCommand(connection, sql, parameters);
        command.Transaction = transaction;
        return command;
    }

    private static async Task<T> ScalarAsync<T>(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters, SqliteTransaction? transaction, CancellationToken cancel) =>
        (T)Convert.ChangeType((await ReaderCommand(connection, sql, parameters, transaction).ExecuteScalarAsync(cancel).ConfigureAwait(false))!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);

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
