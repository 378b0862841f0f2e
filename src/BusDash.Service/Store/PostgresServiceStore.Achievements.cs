using Npgsql;

namespace BusDash.Service.Store;

public sealed partial class PostgresServiceStore
{
    public async Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string playerId, IReadOnlyList<string> catalogue, CancellationToken cancel)
    {
        Dictionary<string, DateTimeOffset> unlocked = (await ListAsync("SELECT achievement_id, unlocked_at FROM achievements WHERE player_id = $1;", [playerId],
            r => (Id: r.GetString(0), At: PostgresValues.Time(r, 1)), cancel).ConfigureAwait(false)).ToDictionary(a => a.Id, a => a.At, StringComparer.Ordinal);
        return [.. catalogue.Select(id => new AchievementRecord(id, unlocked.TryGetValue(id, out DateTimeOffset at) ? at : null))];
    }

    /// <summary>
    /// The primary key makes the unlocking once-only across copies: an insert that meets another
    /// copy's, not yet committed, waits for it and then inserts nothing; the select after it, a
    /// statement of its own, sees the time that one kept.
    /// </summary>
    public Task<Unlocking> UnlockAsync(string playerId, string achievementId, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, async w =>
        {
            NpgsqlBatch batch = w.Batch(
                ("INSERT INTO achievements (player_id, achievement_id, unlocked_at) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING;", [playerId, achievementId, now]),
                ("SELECT unlocked_at FROM achievements WHERE player_id = $1 AND achievement_id = $2;", [playerId, achievementId]));
            await using (batch.ConfigureAwait(false))
            {
                NpgsqlDataReader reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                {
                    bool newly = batch.BatchCommands[0].RecordsAffected > 0;
                    await reader.ReadAsync().ConfigureAwait(false);
                    return new Unlocking(new AchievementRecord(achievementId, PostgresValues.Time(reader, 0)), newly);
                }
            }
        }, cancel);
}
