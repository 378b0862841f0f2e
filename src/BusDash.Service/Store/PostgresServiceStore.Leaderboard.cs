using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// One leaderboard of each player's best score. Equal scores share a rank and the next rank skips
/// past them (100, 90, 90, 80 rank 1, 2, 2, 4); among equals the earlier score is listed first. A rank
/// is read from the score bands (<see cref="ScoreBands"/>), outside the write's transaction.
/// </summary>
public sealed partial class PostgresServiceStore
{
    public async Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel)
    {
        (int? best, bool improved, ScoreRefusal? refused) = await writes.RunAsync(playerId, w => SubmitAsync(w, playerId, score, limits, now), cancel).ConfigureAwait(false);
        if (best is not int kept)
            return new ScoreSubmission(0, false, 0) { Refused = refused };
        // Read after the commit, the board may hold a better best of this player, posted meanwhile: that one is not counted against this one.
        long rank = await ScalarAsync<long>("SELECT score_rank($2) - (SELECT count(*) FROM scores WHERE player_id = $1 AND score > $2);", [playerId, kept], cancel).ConfigureAwait(false);
        return new ScoreSubmission(kept, improved, rank) { Refused = refused };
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
    /// second reads the best the first committed, checks the limits against it, and the bands move
    /// once for each change of a best. The best after the post is null when the player has none on
    /// the board (banned, or removed and refused).
    /// </summary>
    private static async Task<(int? Best, bool Improved, ScoreRefusal? Refused)> SubmitAsync(PostgresWrite w, string playerId, int score, ScoreLimits limits, DateTimeOffset now)
    {
        bool banned = false;
        int? old = null;
        long? hourAgo = null;
        NpgsqlBatch batch = w.Batch(
            ("SELECT banned_at IS NOT NULL FROM players WHERE id = $1 FOR UPDATE;", [playerId]),
            ("SELECT score FROM scores WHERE player_id = $1;", [playerId]),
            ("SELECT COALESCE(max(score), 0)::bigint FROM score_rises WHERE player_id = $1 AND posted_at <= $2;", [playerId, now - ScoreRises.Window]));
        await using (batch.ConfigureAwait(false))
        {
            NpgsqlDataReader reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                if (await reader.ReadAsync().ConfigureAwait(false))
                    banned = reader.GetBoolean(0);
                await reader.NextResultAsync().ConfigureAwait(false);
                if (await reader.ReadAsync().ConfigureAwait(false))
                    old = reader.GetInt32(0);
                await reader.NextResultAsync().ConfigureAwait(false);
                if (await reader.ReadAsync().ConfigureAwait(false))
                    hourAgo = reader.GetInt64(0);
            }
        }
        if (ScoreRises.Refusal(banned && old is null, old, hourAgo ?? 0, score, limits) is ScoreRefusal refused)
            return (old, false, refused);
        if (old is int before && score <= before)
            return (before, false, null);
        await w.ExecuteAsync("""
            INSERT INTO scores (player_id, score, achieved_at) VALUES ($1, $2, $3)
            ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at;
            """, playerId, score, now).ConfigureAwait(false);
        // The rise is kept, and those before the last that is an hour old are forgotten: that one is the hour's base.
        await w.ExecuteAsync("INSERT INTO score_rises (player_id, posted_at, score) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING;",
            playerId, now, score).ConfigureAwait(false);
        await w.ExecuteAsync("""
            DELETE FROM score_rises WHERE player_id = $1 AND posted_at <
                (SELECT max(posted_at) FROM score_rises WHERE player_id = $1 AND posted_at <= $2);
            """, playerId, now - ScoreRises.Window).ConfigureAwait(false);
        w.Bands.Move(old, score);
        return (score, true, null);
    }
}
