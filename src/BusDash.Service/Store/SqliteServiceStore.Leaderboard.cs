using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// One leaderboard of each player's best score. Equal scores share a rank and the next rank skips
/// past them (100, 90, 90, 80 rank 1, 2, 2, 4); among equals the earlier score is listed first. A
/// rank is one more than the scores above it, summed from the counts of score bands that the
/// schema's triggers keep (<c>score_counts</c>): at each of the four levels, the bands of the same
/// wider band whose scores lie higher, at most 255 rows a level however large the board. The
/// scores are never counted one by one, and a post counts nothing while it holds the writer.
/// </summary>
public sealed partial class SqliteServiceStore
{
    /// <summary>How many scores lie above $score: each level's bands above its own, within the band of the level above.</summary>
    private const string BandsAbove = """
        (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE level = 24 AND bucket > $score >> 24)
          + (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE level = 16 AND bucket > $score >> 16 AND bucket < (($score >> 24) + 1) << 8)
          + (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE level = 8 AND bucket > $score >> 8 AND bucket < (($score >> 16) + 1) << 8)
          + (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE level = 0 AND bucket > $score AND bucket < (($score >> 8) + 1) << 8)
        """;

    private const string ScoresAbove = $"SELECT {BandsAbove};";

    /// <summary>
    /// The scores above a post's best $score, read after its commit: the board may hold a better best of
    /// the same player ($id), posted meanwhile, which is not counted against this one.
    /// </summary>
    private const string OthersAbove = $"SELECT {BandsAbove} - (SELECT COUNT(*) FROM scores WHERE player_id = $id AND score > $score);";

    /// <summary>How many players have a score: the widest bands hold them all.</summary>
    private const string PlayersOnBoard = "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE level = 24;";

    public async Task<ScoreSubmission> SubmitScoreAsync(string playerId, int score, ScoreLimits limits, DateTimeOffset now, CancellationToken cancel)
    {
        (long best, bool improved, ScoreRefusal? refused) = await WriteAsync(connection =>
        {
            long best = Scalar<long>(connection, "SELECT COALESCE((SELECT score FROM scores WHERE player_id = $id), -1);", ("$id", playerId));
            if (Refusal(connection, playerId, best, score, limits, now) is ScoreRefusal refused)
                return (best, false, refused);
            int changed = Execute(connection, """
                INSERT INTO scores (player_id, score, achieved_at) VALUES ($id, $score, $now)
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score;
                """, ("$id", playerId), ("$score", score), ("$now", Millis(now)));
            if (changed > 0)
            {
                KeepRise(connection, playerId, score, now);
                best = score;
            }
            return (best, changed > 0, (ScoreRefusal?)null);
        }, cancel).ConfigureAwait(false);
        // A best of -1 is none on the board (banned or removed): 0, with no rank. The rank is read once
        // the score is committed, beside the writer rather than in its way.
        if (best < 0)
            return new ScoreSubmission(0, false, 0) { Refused = refused };
        long rank = 1 + await ReadAsync(connection => ScalarAsync<long>(connection, OthersAbove, [("$score", best), ("$id", playerId)], null, cancel), cancel).ConfigureAwait(false);
        return new ScoreSubmission((int)best, improved, rank) { Refused = refused };
    }

    public Task<Leaderboard> LeaderboardAsync(string playerId, int count, CancellationToken cancel) => ReadAsync(async connection =>
    {
        // One read transaction, so the top, the count and the player's own rank agree with each other.
        // A deferred transaction has no asynchronous opening: it only sends BEGIN, which waits for nothing.
#pragma warning disable CA1849
        SqliteTransaction transaction = connection.BeginTransaction(deferred: true);
#pragma warning restore CA1849
        await using (transaction.ConfigureAwait(false))
        {
            List<LeaderboardEntry> top = await TopAsync(connection, count, transaction, cancel).ConfigureAwait(false);
            long players = await ScalarAsync<long>(connection, PlayersOnBoard, [], transaction, cancel).ConfigureAwait(false);
            LeaderboardEntry? own = await OwnAsync(connection, playerId, transaction, cancel).ConfigureAwait(false);
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            return new Leaderboard(top, players, own);
        }
    }, cancel);

    private static async Task<long> RankAsync(SqliteConnection connection, int score, SqliteTransaction? transaction, CancellationToken cancel) =>
        1 + await ScalarAsync<long>(connection, ScoresAbove, [("$score", score)], transaction, cancel).ConfigureAwait(false);

    private static async Task<List<LeaderboardEntry>> TopAsync(SqliteConnection connection, int count, SqliteTransaction transaction, CancellationToken cancel)
    {
        var top = new List<LeaderboardEntry>(count);
        SqliteCommand command = ReaderCommand(connection, """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $count;
            """, [("$count", count)], transaction);
        SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        await using (reader.ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                int score = reader.GetInt32(1);
                long rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                top.Add(new LeaderboardEntry(rank, reader.GetString(0), score));
            }
        }
        return top;
    }

    private static async Task<LeaderboardEntry?> OwnAsync(SqliteConnection connection, string playerId, SqliteTransaction transaction, CancellationToken cancel)
    {
        (string Name, int Score)? own = null;
        SqliteCommand command = ReaderCommand(connection,
            "SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id WHERE s.player_id = $id;", [("$id", playerId)], transaction);
        SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        await using (reader.ConfigureAwait(false))
        {
            if (await reader.ReadAsync(cancel).ConfigureAwait(false))
                own = (reader.GetString(0), reader.GetInt32(1));
        }
        if (own is not (string name, int score))
            return null;
        return new LeaderboardEntry(await RankAsync(connection, score, transaction, cancel).ConfigureAwait(false), name, score);
    }
}
