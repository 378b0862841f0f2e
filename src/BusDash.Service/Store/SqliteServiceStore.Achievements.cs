using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    public IReadOnlyList<AchievementRecord> Achievements(string playerId, IReadOnlyList<string> catalogue)
    {
        using SqliteConnection connection = Open();
        var unlocked = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        using (SqliteCommand command = Command(connection,
            "SELECT achievement_id, unlocked_at FROM achievements WHERE player_id = $id;", [("$id", playerId)]))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
                unlocked[reader.GetString(0)] = Time(reader.GetInt64(1));
        }
        return [.. catalogue.Select(id => new AchievementRecord(id, unlocked.TryGetValue(id, out DateTimeOffset at) ? at : null))];
    }

    public AchievementRecord Unlock(string playerId, string achievementId, DateTimeOffset now, out bool newlyUnlocked)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        using (SqliteCommand insert = Command(connection, """
            INSERT INTO achievements (player_id, achievement_id, unlocked_at) VALUES ($id, $achievement, $now)
            ON CONFLICT DO NOTHING;
            """, [("$id", playerId), ("$achievement", achievementId), ("$now", Millis(now))]))
        {
            newlyUnlocked = insert.ExecuteNonQuery() > 0;
        }
        long at = Scalar<long>(connection, "SELECT unlocked_at FROM achievements WHERE player_id = $id AND achievement_id = $achievement;",
            ("$id", playerId), ("$achievement", achievementId));
        transaction.Commit();
        return new AchievementRecord(achievementId, Time(at));
    }
}
