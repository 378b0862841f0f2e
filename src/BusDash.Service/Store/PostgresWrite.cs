using System.Diagnostics.CodeAnalysis;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// What a write of the PostgreSQL store runs on: the connection, within the transaction of its batch,
/// and the changes to the score bands, added up over the batch and made once, just before the commit.
/// </summary>
internal sealed class PostgresWrite(NpgsqlConnection connection)
{
    public ScoreBands Bands { get; } = new();

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is built from constants; the values a request brings go in as parameters.")]
    public NpgsqlCommand Command(string sql, params object?[] values)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (object? value in values)
            command.Parameters.Add(PostgresValues.Parameter(value));
        return command;
    }

    [SuppressMessage("Security", "CA2100:Review SQL queries for security vulnerabilities", Justification = "Every caller's SQL is built from constants; the values a request brings go in as parameters.")]
    public NpgsqlBatch Batch(params (string Sql, object?[] Values)[] statements)
    {
        var batch = new NpgsqlBatch(connection);
        foreach ((string sql, object?[] values) in statements)
        {
            var command = new NpgsqlBatchCommand(sql);
            foreach (object? value in values)
                command.Parameters.Add(PostgresValues.Parameter(value));
            batch.BatchCommands.Add(command);
        }
        return batch;
    }

    public async Task<int> ExecuteAsync(string sql, params object?[] values)
    {
        NpgsqlCommand command = Command(sql, values);
        await using (command.ConfigureAwait(false))
            return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>Makes the batch's changes to the score bands.</summary>
    public async Task FinishAsync()
    {
        if (Bands.IsEmpty)
            return;
        (short[] widths, int[] bands, long[] players) = Bands.Arrays();
        await ExecuteAsync(ScoreBands.Apply, widths, bands, players).ConfigureAwait(false);
        Bands.Clear();
    }
}
