using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// The checks of a score post, made inside its write so that two posts at once cannot both pass on
/// the same best: a banned player posts nothing; a first score, the rise over the best, and the rise
/// over the best of an hour before are bounded. Each rise kept is remembered for that hour.
/// </summary>
public sealed partial class SqliteServiceStore
{
    private static readonly TimeSpan RiseWindow = TimeSpan.FromHours(1);

    /// <summary>Why <paramref name="score"/> is refused over the player's <paramref name="best"/> (-1: none on the board), or null.</summary>
    private static ScoreRefusal? Refusal(SqliteConnection connection, string playerId, long best, int score, ScoreLimits limits, DateTimeOffset now)
    {
        // A banned player's best is withheld, so a player with a best on the board is not banned.
        if (best < 0 && Scalar<long>(connection, "SELECT COUNT(*) FROM players WHERE id = $id AND banned_at IS NOT NULL;", ("$id", playerId)) > 0)
            return new ScoreRefusal(Banned: true, "the player is banned");
        if (score <= best)
            return null;
        if (best < 0)
        {
            return score > limits.MaxFirstScore
                ? new ScoreRefusal(Banned: false, Text($"a first score may be at most {limits.MaxFirstScore}, not {score}"))
                : null;
        }
        if (score - best > limits.MaxRisePerPost)
            return new ScoreRefusal(Banned: false, Text($"a score may rise by at most {limits.MaxRisePerPost} in one post, not from {best} to {score}"));
        if (limits.MaxRisePerHour == int.MaxValue)
            return null;
        long hourAgo = Scalar<long>(connection, "SELECT COALESCE(MAX(score), 0) FROM score_rises WHERE player_id = $id AND posted_at <= $since;",
            ("$id", playerId), ("$since", Millis(now - RiseWindow)));
        if (score - hourAgo > limits.MaxRisePerHour)
            return new ScoreRefusal(Banned: false, Text($"a score may rise by at most {limits.MaxRisePerHour} in an hour, not from {hourAgo} to {score}"));
        return null;
    }

    /// <summary>Remembers a new best, and forgets the rises before the last one that is an hour old: that one is the hour's base.</summary>
    private static void KeepRise(SqliteConnection connection, string playerId, int score, DateTimeOffset now)
    {
        Execute(connection, "INSERT INTO score_rises (player_id, posted_at, score) VALUES ($id, $now, $score) ON CONFLICT DO NOTHING;",
            ("$id", playerId), ("$now", Millis(now)), ("$score", score));
        Execute(connection, """
            DELETE FROM score_rises WHERE player_id = $id AND posted_at <
                (SELECT MAX(posted_at) FROM score_rises WHERE player_id = $id AND posted_at <= $since);
            """, ("$id", playerId), ("$since", Millis(now - RiseWindow)));
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
