using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    private const string NotificationColumns = "id, player_id, contents, data, send_after, delivered_at, opened_at";

    public IReadOnlyList<NotificationRecord>? AddNotifications(NewNotification notification, DateTimeOffset now, int maxScheduled)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        string contents = JsonSerializer.Serialize(notification.Contents);
        string? data = notification.Data is null ? null : JsonSerializer.Serialize(notification.Data);
        var added = new List<NotificationRecord>();
        foreach (string playerId in notification.PlayerIds.Distinct(StringComparer.Ordinal))
        {
            if (Scalar<long>(connection, "SELECT COUNT(*) FROM notifications WHERE player_id = $id AND delivered_at IS NULL;", ("$id", playerId)) >= maxScheduled)
                return null;
            long id = Scalar<long>(connection, """
                INSERT INTO notifications (player_id, sender_id, contents, data, send_after, created_at)
                VALUES ($id, $sender, $contents, $data, $after, $now) RETURNING id;
                """, ("$id", playerId), ("$sender", notification.SenderId), ("$contents", contents), ("$data", data),
                ("$after", Millis(notification.SendAfter)), ("$now", Millis(now)));
            added.Add(new NotificationRecord(id, playerId, notification.Contents, notification.Data, notification.SendAfter, null, null));
        }
        transaction.Commit();
        return added;
    }

    public IReadOnlyList<NotificationRecord> Undelivered(string playerId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = Command(connection, $"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $id AND delivered_at IS NULL ORDER BY send_after, id;
            """, [("$id", playerId)]);
        return ReadNotifications(command);
    }

    public IReadOnlyList<NotificationRecord> Unopened(string playerId, DateTimeOffset dueBy)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = Command(connection, $"""
            SELECT {NotificationColumns} FROM notifications
            WHERE player_id = $id AND opened_at IS NULL AND send_after <= $due ORDER BY send_after, id;
            """, [("$id", playerId), ("$due", Millis(dueBy))]);
        return ReadNotifications(command);
    }

    public NotificationRecord? Mark(string playerId, long notificationId, bool opened, DateTimeOffset now)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        Execute(connection, $"""
            UPDATE notifications SET delivered_at = COALESCE(delivered_at, $now)
            {(opened ? ", opened_at = COALESCE(opened_at, $now)" : "")}
            WHERE id = $nid AND player_id = $id;
            """, ("$now", Millis(now)), ("$nid", notificationId), ("$id", playerId));
        using SqliteCommand command = Command(connection, $"SELECT {NotificationColumns} FROM notifications WHERE id = $nid AND player_id = $id;",
            [("$nid", notificationId), ("$id", playerId)]);
        NotificationRecord? marked = ReadNotifications(command).SingleOrDefault();
        transaction.Commit();
        return marked;
    }

    private static List<NotificationRecord> ReadNotifications(SqliteCommand command)
    {
        var list = new List<NotificationRecord>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new NotificationRecord(
                reader.GetInt64(0),
                reader.GetString(1),
                JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2))!,
                reader.IsDBNull(3) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)),
                Time(reader.GetInt64(4)),
                reader.IsDBNull(5) ? null : Time(reader.GetInt64(5)),
                reader.IsDBNull(6) ? null : Time(reader.GetInt64(6))));
        }
        return list;
    }
}
