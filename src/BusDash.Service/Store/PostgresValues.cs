using Npgsql;
using NpgsqlTypes;

namespace BusDash.Service.Store;

/// <summary>How the PostgreSQL store's values go in and come out: times as timestamptz in UTC, to the millisecond as the SQLite store keeps them.</summary>
internal static class PostgresValues
{
    /// <summary>A positional parameter ($1, $2 …) for <paramref name="value"/>; a <see cref="Json"/> goes in as json.</summary>
    public static NpgsqlParameter Parameter(object? value) => value switch
    {
        null => new NpgsqlParameter { Value = DBNull.Value },
        Json json => new NpgsqlParameter { Value = (object?)json.Text ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Json },
        DateTimeOffset t => new NpgsqlParameter { Value = Utc(t), NpgsqlDbType = NpgsqlDbType.TimestampTz },
        _ => new NpgsqlParameter { Value = value },
    };

    /// <summary><paramref name="t"/> in UTC, cut to the millisecond.</summary>
    public static DateTimeOffset Utc(DateTimeOffset t) => DateTimeOffset.FromUnixTimeMilliseconds(t.ToUnixTimeMilliseconds());

    public static DateTimeOffset Time(NpgsqlDataReader reader, int column) => reader.GetFieldValue<DateTimeOffset>(column);

    public static DateTimeOffset? OptionalTime(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : Time(reader, column);

    /// <summary>A text that goes in as json.</summary>
    public sealed record Json(string? Text);
}
