using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// One leaderboard of each player's best score. Equal scores share a rank and the next rank skips
/// past them (100, 90, 90, 80 rank 1, 2, 2, 4); among equals the earlier score is listed first. A rank
/// is read from the score bands (<see cref="ScoreBands"/>), outside the write's transaction.
/// </summary>
public sealed partial class PostgresServiceStore
{
    public async Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, DateTimeOffset now, CancellationToken cancel)
    {
        (int best, bool improved) = await writes.RunAsync(playerId, w => SubmitAsync(w, playerId, score, now), cancel).ConfigureAwait(false);
        // Read after the commit, the board may hold a better best of this player, posted meanwhile: that one is not counted against this one.
        long rank = await ScalarAsync<long>("SELECT score_rank($2) - (SELECT count(*) FROM scores WHERE player_id = $1 AND score > $2);", [playerId, best], cancel).ConfigureAwait(false);
        return new ScoreSubmission(best, improved, rank);
    }

    public async Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel)
    {
        // One statement, so that the top, the count and the player's own rank are read in one snapshot.
        List<(int Kind, string? Name, int Score, long Number)> rows = await ListAsync("""
            WITH top AS (
                SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
                ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $2
            ), own AS (
                SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id WHERE s.player_id = $1
            )
            SELECT 0, name, score, 0::bigint FROM top
            UNION ALL SELECT 1, name, score, score_rank(score) FROM own
            UNION ALL SELECT 2, NULL, 0, COALESCE((SELECT sum(players) FROM score_bands WHERE width = 20), 0)::bigint;
            """, [playerId, count], r => (r.GetInt32(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2), r.GetInt64(3)), cancel).ConfigureAwait(false);
        var top = new List<LeaderboardEntry>(count);
        LeaderboardEntry? own = null;
        long players = 0;
        foreach ((int kind, string? name, int score, long number) in rows)
        {
            switch (kind)
            {
                case 0:
                    top.Add(new LeaderboardEntry(top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1, name!, score));
                    break;
                case 1:
                    own = new LeaderboardEntry(number, name!, score);
                    break;
                default:
                    players = number;
                    break;
            }
        }
        return new Leaderboard(top, players, own);
    }

    /// <summary>
    /// The player's row is locked first, so that two copies posting for one player take turns: the
    /// second reads the best the first committed, and the bands move once for each change of a best.
    /// </summary>
    private static async Task<(int Best, bool Improved)> SubmitAsync(PostgresWrite w, string playerId, int score, DateTimeOffset now)
    {
        NpgsqlBatch batch = w.Batch(
            ("SELECT 1 FROM players WHERE id = $1 FOR UPDATE;", [playerId]),
            ("SELECT score FROM scores WHERE player_id = $1;", [playerId]),
            ("""
             INSERT INTO scores (player_id, score, achieved_at) VALUES ($1, $2, $3)
             ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
             WHERE excluded.score > scores.score;
             """, [playerId, score, now]));
        int? old = null;
        await using (batch.ConfigureAwait(false))
        {
            NpgsqlDataReader reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                await reader.NextResultAsync().ConfigureAwait(false);
                if (await reader.ReadAsync().ConfigureAwait(false))
                    old = reader.GetInt32(0);
                while (await reader.NextResultAsync().ConfigureAwait(false))
                {
                }
            }
        }
        bool improved = old is not int before || score > before;
        int best = improved ? score : old!.Value;
        if (improved)
            w.Bands.Move(old, best);
        return (best, improved);
    }
}
