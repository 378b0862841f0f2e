/*
 * Keeps players' achievements in SQLite as one row per player and achievement, present only once
 * unlocked. Reading lays those rows over the catalogue its caller passes; unlocking inserts the
 * row if it is missing, so repeating it is harmless.
 */
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    public async Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel)
    {
        Dictionary<string, DateTimeOffset> unlocked = await ReadAsync(async connection =>
        {
            var found = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
            SqliteCommand command = ReaderCommand(connection, "SELECT achievement_id, unlocked_at FROM achievements WHERE player_id = $id;", [("$id", playerId)], null);
            SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    found[reader.GetString(0)] = Time(reader.GetInt64(1));
            }
            return found;
        }, cancel).ConfigureAwait(false);
        // The catalogue sets the entries and their order: for [a, b] with only b stored, the
        // answer is a with null, then b with its time. A stored id outside the catalogue is left
        // out.
        return [.. catalogue.Select(id => new AchievementRecord(id, unlocked.TryGetValue(id, out DateTimeOffset at) ? at : null))];
    }

    public Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel) =>
        WriteAsync(connection =>
        {
            // A second unlock meets the primary key and changes no row, so the count is 0 and
            // newly is false.
            bool newly = Execute(connection, """
                INSERT INTO achievements (player_id, achievement_id, unlocked_at) VALUES ($id, $achievement, $now)
                ON CONFLICT DO NOTHING;
                """, ("$id", playerId), ("$achievement", achievementId), ("$now", Millis(now))) > 0;
            // Read back rather than taken from now, since a repeated unlock must answer with the
            // first one's time.
            long at = Scalar<long>(connection, "SELECT unlocked_at FROM achievements WHERE player_id = $id AND achievement_id = $achievement;",
                ("$id", playerId), ("$achievement", achievementId));
            return new Unlocking(new AchievementRecord(achievementId, Time(at)), newly);
        }, cancel);
}
