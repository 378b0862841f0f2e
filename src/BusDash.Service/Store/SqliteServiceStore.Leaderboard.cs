using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// One leaderboard of each player's best score. Equal scores share a rank and the next rank skips
/// past them (100, 90, 90, 80 rank 1, 2, 2, 4); among equals the earlier score is listed first.
/// </summary>
public sealed partial class SqliteServiceStore
{
    public ScoreSubmission SubmitScore(string playerId, int score, DateTimeOffset now)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        int changed;
        using (SqliteCommand upsert = Command(connection, """
            INSERT INTO scores (player_id, score, achieved_at) VALUES ($id, $score, $now)
            ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
            WHERE excluded.score > scores.score;
            """, [("$id", playerId), ("$score", score), ("$now", Millis(now))]))
        {
            changed = upsert.ExecuteNonQuery();
        }
        int best = Scalar<int>(connection, "SELECT score FROM scores WHERE player_id = $id;", ("$id", playerId));
        long rank = RankOf(connection, best);
        transaction.Commit();
        return new ScoreSubmission(best, changed > 0, rank);
    }

    public Leaderboard Leaderboard(string playerId, int count)
    {
        using SqliteConnection connection = Open();
        // One read transaction, so the top, the count and the player's own rank agree with each other.
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: true);
        var top = new List<LeaderboardEntry>(count);
        using (SqliteCommand command = Command(connection, """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $count;
            """, [("$count", count)]))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                int score = reader.GetInt32(1);
                long rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                top.Add(new LeaderboardEntry(rank, reader.GetString(0), score));
            }
        }
        long players = Scalar<long>(connection, "SELECT COUNT(*) FROM scores;");
        LeaderboardEntry? own = null;
        using (SqliteCommand command = Command(connection,
            "SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id WHERE s.player_id = $id;", [("$id", playerId)]))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            if (reader.Read())
                own = new LeaderboardEntry(0, reader.GetString(0), reader.GetInt32(1));
        }
        if (own is not null)
            own = own with { Rank = RankOf(connection, own.Score) };
        transaction.Commit();
        return new Leaderboard(top, players, own);
    }

    private static long RankOf(SqliteConnection connection, int score) =>
        1 + Scalar<long>(connection, "SELECT COUNT(*) FROM scores WHERE score > $score;", ("$score", score));
}
