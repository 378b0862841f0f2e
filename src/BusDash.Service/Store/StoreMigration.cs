/*
 * Copies a fixed list of tables from a SQLite file into PostgreSQL, streaming rows instead of
 * loading whole tables. CopyAsync opens and closes both stores first so that their schemas exist,
 * then holds one read transaction on the file and one write transaction on the target. Inside
 * these it locks the target tables, checks that they are empty, copies and counts each table in
 * turn, runs the follow-up statements and commits. The helpers take only a connection and rely on
 * the transaction already open on it, so they must be called between its start and the commit. An
 * exception at any step skips the commit, and disposal rolls the copied rows back.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace BusDash.Service.Store;

/// <summary>
/// Moves a deployment from its SQLite file to an empty PostgreSQL database: the players with their
/// tokens' hashes and bans, the scores (a banned player's withheld, and the last hour's rises), the
/// achievements and notifications, copied in one transaction that
/// commits only once the counts in the new database match those of the file.
/// </summary>
public static class StoreMigration
{
    /// <summary>
    /// The order here is the order of copying: players goes before the tables that carry a
    /// player_id. Types pair with Columns by position and must be equal in number, because the copy
    /// loop runs over Types and uses its index as the column ordinal. Both databases must have the
    /// columns under these same names.
    /// </summary>
    private static readonly (string Table, string Columns, NpgsqlDbType[] Types)[] Tables =
    [
        ("players", "id, name, token_hash, created_at, banned_at", [NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Bytea, NpgsqlDbType.TimestampTz, NpgsqlDbType.TimestampTz]),
        ("scores", "player_id, score, achieved_at", [NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.TimestampTz]),
        ("withheld_scores", "player_id, score, achieved_at", [NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.TimestampTz]),
        ("score_rises", "player_id, posted_at, score", [NpgsqlDbType.Text, NpgsqlDbType.TimestampTz, NpgsqlDbType.Integer]),
        ("achievements", "player_id, achievement_id, unlocked_at", [NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.TimestampTz]),
        ("notifications", "id, player_id, sender_id, contents, data, send_after, created_at, delivered_at, opened_at, from_operator",
            [NpgsqlDbType.Bigint, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Json, NpgsqlDbType.Json, NpgsqlDbType.TimestampTz, NpgsqlDbType.TimestampTz, NpgsqlDbType.TimestampTz, NpgsqlDbType.TimestampTz, NpgsqlDbType.Boolean]),
    ];

    /// <summary>
    /// Copies the SQLite database at <paramref name="sqlitePath"/> (its schema first brought up to
    /// date) into the PostgreSQL database <paramref name="postgres"/>, whose schema is made if it has
    /// none. Throws an <see cref="InvalidOperationException"/> when the file is missing, the database
    /// holds rows already or the counts do not match, and leaves the database as it was.
    /// </summary>
    public static async Task<IReadOnlyList<(string Table, long Rows)>> CopyAsync(string sqlitePath, string postgres, CancellationToken cancel = default)
    {
        // Tested before anything is opened, since SQLite in its usual mode creates a missing file,
        // and a mistyped path would then pass for an empty database.
        if (!File.Exists(sqlitePath))
            throw new InvalidOperationException($"no SQLite database '{sqlitePath}'");
        // Opened only for its effect on the schema and closed at once. It has to come before the
        // connection below, which is read-only and could not add a missing table or column.
        await using (new SqliteServiceStore(sqlitePath))
        {
        }
        // The tables must exist before LOCK TABLE names them, or that statement fails.
        await using (await PostgresServiceStore.OpenAsync(postgres, cancel).ConfigureAwait(false))
        {
        }
        // Read-only mode keeps the copy from altering the file, and without pooling the file
        // handle is released on disposal instead of staying in a pool.
        var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await using (source.ConfigureAwait(false))
        {
            await source.OpenAsync(cancel).ConfigureAwait(false);
            // One read transaction: the file's tables as of one moment, even with a server still writing to it.
#pragma warning disable CA1849 // a deferred transaction only sends BEGIN
            SqliteTransaction snapshot = source.BeginTransaction(deferred: true);
#pragma warning restore CA1849
            await using (snapshot.ConfigureAwait(false))
            {
                var target = new NpgsqlConnection(PostgresAddress.ConnectionString(postgres));
                await using (target.ConfigureAwait(false))
                {
                    await target.OpenAsync(cancel).ConfigureAwait(false);
                    NpgsqlTransaction transaction = await target.BeginTransactionAsync(cancel).ConfigureAwait(false);
                    await using (transaction.ConfigureAwait(false))
                    {
                        // EXCLUSIVE mode lets other sessions read but not write until the
                        // transaction ends, so the emptiness found below still holds while rows go
                        // in. score_bands is locked too, though it is neither checked nor copied.
                        await Execute(target, "LOCK TABLE players, scores, withheld_scores, score_rises, achievements, notifications, score_bands IN EXCLUSIVE MODE;", cancel).ConfigureAwait(false);
                        // All tables are checked before the first is filled, so one holding even a
                        // single row stops the run before any copying.
                        foreach ((string table, _, _) in Tables)
                        {
                            if (await Count(target, table, cancel).ConfigureAwait(false) is long rows and > 0)
                                throw new InvalidOperationException($"the PostgreSQL database is not empty: its table {table} holds {rows} rows");
                        }
                        var copied = new List<(string, long)>();
                        foreach ((string table, string columns, NpgsqlDbType[] types) in Tables)
                        {
                            await CopyTableAsync(source, target, table, columns, types, cancel).ConfigureAwait(false);
                            // A deferred transaction fixes its view at its first read, the SELECT
                            // on players. This count shares that view with the copy, so rows a
                            // running server adds meanwhile cannot cause a mismatch.
                            long expected = await Count(source, table, cancel).ConfigureAwait(false);
                            long found = await Count(target, table, cancel).ConfigureAwait(false);
                            if (found != expected)
                                throw new InvalidOperationException($"{table}: {expected} rows in the file but {found} copied");
                            copied.Add((table, found));
                        }
                        // Runs once all tables are in place and in the same transaction, so a
                        // failure here undoes the copy as well.
                        await Execute(target, ScoreBands.Recount, cancel).ConfigureAwait(false);
                        // Copied ids do not advance the sequence, so without this new
                        // notifications would collide with them. With a highest id of 41 the next
                        // is 42; with no rows, max(id) is null, the call becomes setval(1, false)
                        // and the next id is 1.
                        await Execute(target, """
                            SELECT setval(pg_get_serial_sequence('notifications', 'id'), COALESCE(max(id), 1), max(id) IS NOT NULL) FROM notifications;
                            """, cancel).ConfigureAwait(false);
                        await transaction.CommitAsync(cancel).ConfigureAwait(false);
                        return copied;
                    }
                }
            }
        }
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The tables and columns are the constants above.")]
    private static async Task CopyTableAsync(SqliteConnection source, NpgsqlConnection target, string table, string columns, NpgsqlDbType[] types, CancellationToken cancel)
    {
        using SqliteCommand read = source.CreateCommand();
        // CreateCommand attaches the connection's open transaction, which keeps this read inside
        // the snapshot.
        read.CommandText = $"SELECT {columns} FROM {table};";
        SqliteDataReader reader = await read.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        await using (reader.ConfigureAwait(false))
        {
            // Binary COPY does no conversion on the server, so each value must be sent in exactly
            // its column's type.
            NpgsqlBinaryImporter writer = await target.BeginBinaryImportAsync($"COPY {table} ({columns}) FROM STDIN (FORMAT BINARY)", cancel).ConfigureAwait(false);
            await using (writer.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                {
                    await writer.StartRowAsync(cancel).ConfigureAwait(false);
                    for (int column = 0; column < types.Length; column++)
                    {
                        // Null is tested first because the typed getters in Value throw on it.
                        // Otherwise Value converts by target type: 1500 in a TimestampTz column
                        // becomes 1.5 seconds past the 1970 epoch in UTC, and 0 in a Boolean
                        // column becomes false.
                        if (await reader.IsDBNullAsync(column, cancel).ConfigureAwait(false))
                            await writer.WriteNullAsync(cancel).ConfigureAwait(false);
                        else
                            await writer.WriteAsync(Value(reader, column, types[column]), types[column], cancel).ConfigureAwait(false);
                    }
                }
                // Disposing the importer without this call cancels the import and discards its
                // rows. The connection takes no other command until the importer is disposed, so
                // counting waits for this method to return.
                await writer.CompleteAsync(cancel).ConfigureAwait(false);
            }
        }
    }

    /// <summary>A value of the file as PostgreSQL takes it: its times are milliseconds since 1970.</summary>
    private static object Value(SqliteDataReader reader, int column, NpgsqlDbType type) => type switch
    {
        NpgsqlDbType.TimestampTz => DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(column)),
        NpgsqlDbType.Bytea => reader.GetFieldValue<byte[]>(column),
        NpgsqlDbType.Integer => reader.GetInt32(column),
        NpgsqlDbType.Bigint => reader.GetInt64(column),
        NpgsqlDbType.Boolean => reader.GetInt64(column) != 0,
        _ => reader.GetString(column),
    };

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The tables are the constants above.")]
    private static async Task<long> Count(SqliteConnection connection, string table, CancellationToken cancel)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table};";
        // COUNT yields one row even for an empty table, and SQLite integers arrive as long, so the
        // cast meets neither null nor another type.
        return (long)(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "The tables are the constants above.")]
    private static async Task<long> Count(NpgsqlConnection connection, string table, CancellationToken cancel)
    {
        var command = new NpgsqlCommand($"SELECT count(*) FROM {table};", connection);
        await using (command.ConfigureAwait(false))
            return (long)(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Constants of this class and of the score bands.")]
    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel)
    {
        // Npgsql runs a command in whatever transaction is open on its connection, so none is
        // passed here.
        var command = new NpgsqlCommand(sql, connection);
        await using (command.ConfigureAwait(false))
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
