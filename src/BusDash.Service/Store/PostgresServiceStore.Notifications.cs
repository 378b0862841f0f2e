using System.Text.Json;
using Npgsql;

namespace BusDash.Service.Store;

public sealed partial class PostgresServiceStore
{
    private const string NotificationColumns = "id, player_id, contents, data, send_after, delivered_at, opened_at";

    /// <summary>
    /// The recipients' rows are locked (in the order of their ids, so that two posts to the same
    /// players never wait for each other in turn) before their waiting notifications are counted: a
    /// post through another copy waits, then counts what this one added.
    /// </summary>
    public Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel)
    {
        var contents = new PostgresValues.Json(JsonSerializer.Serialize(notification.Contents));
        var data = new PostgresValues.Json(notification.Data is null ? null : JsonSerializer.Serialize(notification.Data));
        string[] recipients = [.. notification.PlayerIds.Distinct(StringComparer.Ordinal)];
        return writes.RunAsync<IReadOnlyList<NotificationRecord>?>(recipients.FirstOrDefault() ?? "", async w =>
        {
            NpgsqlBatch batch = w.Batch(
                ("SELECT id FROM players WHERE id = ANY($1) ORDER BY id FOR UPDATE;", [recipients]),
                ("""
                 INSERT INTO notifications (player_id, sender_id, contents, data, send_after, created_at)
                 SELECT r.id, $2, $3, $4, $5, $6 FROM unnest($1::text[]) WITH ORDINALITY AS r(id, n)
                 WHERE NOT EXISTS (
                     SELECT 1 FROM notifications w WHERE w.player_id = ANY($1) AND w.delivered_at IS NULL
                     GROUP BY w.player_id HAVING count(*) >= $7)
                 ORDER BY r.n
                 RETURNING id, player_id;
                 """, [recipients, notification.SenderId, contents, data, notification.SendAfter, now, maxScheduled]));
            var added = new List<NotificationRecord>(recipients.Length);
            await using (batch.ConfigureAwait(false))
            {
                NpgsqlDataReader reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                {
                    await reader.NextResultAsync().ConfigureAwait(false);
                    while (await reader.ReadAsync().ConfigureAwait(false))
                        added.Add(new NotificationRecord(reader.GetInt64(0), reader.GetString(1), notification.Contents, notification.Data, PostgresValues.Utc(notification.SendAfter), null, null));
                }
            }
            return added.Count == 0 ? null : added;
        }, cancel);
    }

    public async Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel) =>
        await ListAsync($"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $1 AND delivered_at IS NULL ORDER BY send_after, id;
            """, [playerId], Notification, cancel).ConfigureAwait(false);

    public async Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel) =>
        await ListAsync($"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $1 AND opened_at IS NULL AND send_after <= $2 ORDER BY send_after, id;
            """, [playerId, dueBy], Notification, cancel).ConfigureAwait(false);

    public Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, async w =>
        {
            NpgsqlCommand command = w.Command($"""
                UPDATE notifications SET delivered_at = COALESCE(delivered_at, $3)
                {(opened ? ", opened_at = COALESCE(opened_at, $3)" : "")}
                WHERE id = $2 AND player_id = $1 RETURNING {NotificationColumns};
                """, playerId, notificationId, now);
            await using (command.ConfigureAwait(false))
            {
                NpgsqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                    return await reader.ReadAsync().ConfigureAwait(false) ? Notification(reader) : null;
            }
        }, cancel);

    private static NotificationRecord Notification(NpgsqlDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2))!,
        reader.IsDBNull(3) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)),
        PostgresValues.Time(reader, 4),
        PostgresValues.OptionalTime(reader, 5),
        PostgresValues.OptionalTime(reader, 6));
}
