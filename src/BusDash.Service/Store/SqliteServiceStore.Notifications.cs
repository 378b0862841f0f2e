/*
 * Stores notifications between players and follows each one from scheduled to delivered to opened.
 * AddNotificationsAsync writes one row for each recipient, UndeliveredAsync and UnopenedAsync list
 * what a player still has to receive or open, and MarkAsync records progress. The state lives in
 * two nullable times, delivered_at and opened_at, which are set once and then kept. The reads
 * share NotificationColumns and the Notification mapper, which depend on each other's column
 * order.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    /// <summary>
    /// Notification reads these by position, so a column added or moved here must be matched there.
    /// </summary>
    private const string NotificationColumns = "id, player_id, contents, data, send_after, delivered_at, opened_at";

    /// <summary>
    /// All or nothing: null means that at least one recipient was at the limit and nobody was sent
    /// anything. BroadcastAsync differs, as it skips such players and sends to the rest. An empty
    /// recipient list gives an empty result, not null.
    /// </summary>
    public Task<IReadOnlyList<NotificationRecord>?> AddNotificationsAsync(NewNotification notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel)
    {
        string contents = JsonSerializer.Serialize(notification.Contents);
        string? data = notification.Data is null ? null : JsonSerializer.Serialize(notification.Data);
        // Without this, a player named twice would get two rows while the limit was checked as if
        // for one. The ids a, b, a become a, b.
        string[] recipients = [.. notification.PlayerIds.Distinct(StringComparer.Ordinal)];
        return WriteAsync<IReadOnlyList<NotificationRecord>?>(connection =>
        {
            // All recipients are checked before the first insert. With a limit of 20, a player
            // with 19 waiting may get one more, while one with 20 refuses the whole request.
            // Broadcasts still waiting count too.
            if (recipients.Any(id => Scalar<long>(connection, "SELECT COUNT(*) FROM notifications WHERE player_id = $id AND delivered_at IS NULL;", ("$id", id)) >= maxScheduled))
                return null;
            var added = new List<NotificationRecord>(recipients.Length);
            foreach (string playerId in recipients)
            {
                long id = Scalar<long>(connection, """
                    INSERT INTO notifications (player_id, sender_id, contents, data, send_after, created_at)
                    VALUES ($id, $sender, $contents, $data, $after, $now) RETURNING id;
                    """, ("$id", playerId), ("$sender", notification.SenderId), ("$contents", contents), ("$data", data),
                    ("$after", Millis(notification.SendAfter)), ("$now", Millis(now)));
                // The record carries SendAfter as the caller gave it. The row holds whole
                // milliseconds, so a later read can return a slightly earlier time, and returns it
                // in UTC.
                added.Add(new NotificationRecord(id, playerId, notification.Contents, notification.Data, notification.SendAfter, null, null));
            }
            return added;
        }, cancel);
    }

    /// <summary>
    /// Includes notifications whose send_after is still to come, so the caller can see what is
    /// scheduled. The id settles the order of those due at the same moment.
    /// </summary>
    public Task<IReadOnlyList<NotificationRecord>> UndeliveredAsync(string playerId, CancellationToken cancel) =>
        ReadNotificationsAsync($"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $id AND delivered_at IS NULL ORDER BY send_after, id;
            """, [("$id", playerId)], cancel);

    /// <summary>
    /// Lists what is due by the given moment and not opened, whether or not it was delivered.
    /// </summary>
    public Task<IReadOnlyList<NotificationRecord>> UnopenedAsync(string playerId, DateTimeOffset dueBy, CancellationToken cancel) =>
        ReadNotificationsAsync($"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $id AND opened_at IS NULL AND send_after <= $due ORDER BY send_after, id;
            """, [("$id", playerId), ("$due", Millis(dueBy))], cancel);

    public Task<NotificationRecord?> MarkAsync(string playerId, long notificationId, bool opened, DateTimeOffset now, CancellationToken cancel) =>
        WriteAsync(connection =>
        {
            // Opening also counts as delivery, so an opened row is never left undelivered.
            // COALESCE keeps the first times: delivered at 1000 and opened at 5000 stay so however
            // often the call is repeated.
            Execute(connection, $"""
                UPDATE notifications SET delivered_at = COALESCE(delivered_at, $now)
                {(opened ? ", opened_at = COALESCE(opened_at, $now)" : "")}
                WHERE id = $nid AND player_id = $id;
                """, ("$now", Millis(now)), ("$nid", notificationId), ("$id", playerId));
            using SqliteCommand command = Command(connection, $"SELECT {NotificationColumns} FROM notifications WHERE id = $nid AND player_id = $id;",
                [("$nid", notificationId), ("$id", playerId)]);
            using SqliteDataReader reader = command.ExecuteReader();
            // Null when the id does not exist or belongs to another player, since both statements
            // also match on player_id. In that case the update has changed nothing either.
            return reader.Read() ? Notification(reader) : null;
        }, cancel);

    private Task<IReadOnlyList<NotificationRecord>> ReadNotificationsAsync(string sql, (string, object?)[] parameters, CancellationToken cancel) =>
        ReadAsync<IReadOnlyList<NotificationRecord>>(async connection =>
        {
            var list = new List<NotificationRecord>();
            SqliteCommand command = ReaderCommand(connection, sql, parameters, null);
            SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    list.Add(Notification(reader));
            }
            return list;
        }, cancel);

    /// <summary>
    /// Data and the two progress times may be null in the table and stay null in the record;
    /// contents are expected in every row.
    /// </summary>
    private static NotificationRecord Notification(SqliteDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2))!,
        reader.IsDBNull(3) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)),
        Time(reader.GetInt64(4)),
        reader.IsDBNull(5) ? null : Time(reader.GetInt64(5)),
        reader.IsDBNull(6) ? null : Time(reader.GetInt64(6)));
}
