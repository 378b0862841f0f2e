/*
 * Takes score posts and answers with ranks, keeping one row in scores for each player on the
 * board. A post goes through the write queue: it reads the current best, asks Refusal, raises the
 * best if the score beats it, records the rise with KeepRise, and reports through Standing.
 * LeaderboardAsync reads the top rows, the number of scores and the asking player's own row in one
 * snapshot. TopAsync derives ranks from row positions, while Standing and OwnAsync count the
 * higher scores; the two ways must give the same rank.
 */
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// One leaderboard of each player's best score. Equal scores share a rank and the next rank skips
/// past them (100, 90, 90, 80 rank 1, 2, 2, 4); among equals the earlier score is listed first.
/// </summary>
public sealed partial class SqliteServiceStore
{
    public Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(connection =>
        {
            // The COALESCE around the subquery gives one row even when the player has no score.
            // Without it the scalar would be null, which Scalar cannot convert to a long.
            long best = Scalar<long>(connection, "SELECT COALESCE((SELECT score FROM scores WHERE player_id = $id), -1);", ("$id", playerId));
            // The check comes before the write, so a refused post leaves the best and the
            // remembered rises as they were, and the answer carries the standing the player
            // already had.
            if (Refusal(connection, playerId, best, score, limits, now) is ScoreRefusal refused)
                return Standing(connection, best) with { Refused = refused };
            // The WHERE of the upsert lets only a higher score replace the old one. Repeating a
            // best of 50 changes no row and keeps the first achieved_at, so the player does not
            // lose their place among equals.
            int changed = Execute(connection, """
                INSERT INTO scores (player_id, score, achieved_at) VALUES ($id, $score, $now)
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score;
                """, ("$id", playerId), ("$score", score), ("$now", Millis(now)));
            // Only a real rise is remembered and becomes the best that is reported. A lower or
            // equal post falls through and is answered with the old best and Improved false.
            if (changed > 0)
            {
                KeepRise(connection, playerId, score, now);
                best = score;
            }
            return Standing(connection, best) with { Improved = changed > 0 };
        }, cancel);

    /// <summary>The rank of a best (-1: none on the board, banned or removed, which is 0 with no rank).</summary>
    private static ScoreSubmission Standing(SqliteConnection connection, long best)
    {
        if (best < 0)
            return new ScoreSubmission(0, false, 0);
        // Only strictly higher scores count, so the player's own row and those tied with it do not
        // push the rank down. With 100, 90, 90 on the board, a best of 90 finds one higher score
        // and ranks 2.
        long rank = 1 + Scalar<long>(connection, "SELECT COUNT(*) FROM scores WHERE score > $score;", ("$score", best));
        return new ScoreSubmission((int)best, false, rank);
    }

    public async Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            // One read transaction, so the top, the count and the player's own rank agree with each other.
            // A deferred transaction has no asynchronous opening: it only sends BEGIN, which waits for nothing.
#pragma warning disable CA1849
            SqliteTransaction transaction = connection.BeginTransaction(deferred: true);
#pragma warning restore CA1849
            await using (transaction.ConfigureAwait(false))
            {
                List<LeaderboardEntry> top = await TopAsync(connection, count, cancel).ConfigureAwait(false);
                // Counts the players on the board, not the registered ones: those without a score,
                // and banned ones whose score is withheld, are not in this table.
                long players = await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM scores;", [], cancel).ConfigureAwait(false);
                LeaderboardEntry? own = await OwnAsync(connection, playerId, cancel).ConfigureAwait(false);
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
                return new Leaderboard(top, players, own);
            }
        }
    }

    private static async Task<List<LeaderboardEntry>> TopAsync(SqliteConnection connection, int count, CancellationToken cancel)
    {
        // The capacity is reserved up front, so count should be a bounded page size. A negative
        // one throws here, before the query runs.
        var top = new List<LeaderboardEntry>(count);
        SqliteCommand command = Command(connection, """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $count;
            """, [("$count", count)]);
        await using (command.ConfigureAwait(false))
        {
            SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                {
                    int score = reader.GetInt32(1);
                    // Positions serve as ranks because the rows arrive highest first from the top
                    // of the board. For 60, 60, 60, 40 the ties copy rank 1 and the last row gets
                    // 3 + 1 = 4.
                    long rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                    top.Add(new LeaderboardEntry(rank, reader.GetString(0), score));
                }
            }
        }
        return top;
    }

    /// <summary>
    /// Finds the player's own entry even when it lies below the top rows. Null means no score on
    /// the board: none posted, removed, or withheld by a ban.
    /// </summary>
    private static async Task<LeaderboardEntry?> OwnAsync(SqliteConnection connection, string playerId, CancellationToken cancel)
    {
        (string Name, int Score)? own = null;
        SqliteCommand command = Command(connection,
            "SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id WHERE s.player_id = $id;", [("$id", playerId)]);
        await using (command.ConfigureAwait(false))
        {
            SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                if (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    own = (reader.GetString(0), reader.GetInt32(1));
            }
        }
        if (own is not (string name, int score))
            return null;
        // This must run in the same transaction as TopAsync; otherwise a post between the two
        // could give the player one rank in the top list and another here.
        long rank = 1 + await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM scores WHERE score > $score;", [("$score", score)], cancel).ConfigureAwait(false);
        return new LeaderboardEntry(rank, name, score);
    }
}
