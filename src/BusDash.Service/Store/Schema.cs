using System.Text.RegularExpressions;

namespace BusDash.Service.Store;

/// <summary>
/// The database's schema as a list of steps; the database's user_version counts the steps applied.
/// A step is never changed once shipped: a change to the schema is a new step at the end.
/// </summary>
internal static partial class Schema
{
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash BLOB NOT NULL UNIQUE,
            created_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE scores (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            score INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX scores_by_score ON scores(score DESC, achieved_at, player_id);
        CREATE TABLE achievements (
            player_id TEXT NOT NULL REFERENCES players(id),
            achievement_id TEXT NOT NULL,
            unlocked_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, achievement_id)
        ) WITHOUT ROWID;
        CREATE TABLE notifications (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            sender_id TEXT NOT NULL REFERENCES players(id),
            contents TEXT NOT NULL,
            data TEXT,
            send_after INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            delivered_at INTEGER,
            opened_at INTEGER
        );
        CREATE INDEX notifications_waiting ON notifications(player_id, delivered_at, send_after);
        """,
        // A due notification stays on offer until it is opened, delivered or not.
        """
        CREATE INDEX notifications_on_offer ON notifications(player_id, opened_at, send_after);
        """,
        // The health check's write: one row, rewritten at every check.
        """
        CREATE TABLE probe (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            probed_at INTEGER NOT NULL
        );
        """,
        // Moderation and fair play: a banned player's best is kept aside, off the board, until its ban
        // is lifted; each rise of a best is kept for an hour, to bound the rise in any hour (the rise
        // before this step counts from its best's time); a notification an operator sent to everyone
        // is marked as such, with its recipient as its sender.
        """
        ALTER TABLE players ADD COLUMN banned_at INTEGER;
        CREATE TABLE withheld_scores (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            score INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE score_rises (
            player_id TEXT NOT NULL REFERENCES players(id),
            posted_at INTEGER NOT NULL,
            score INTEGER NOT NULL,
            PRIMARY KEY (player_id, posted_at, score)
        ) WITHOUT ROWID;
        INSERT INTO score_rises (player_id, posted_at, score) SELECT player_id, achieved_at, score FROM scores;
        ALTER TABLE notifications ADD COLUMN from_operator INTEGER NOT NULL DEFAULT 0;
        """,
        // How many scores each band of scores holds, at four widths (2^24, 2^16, 2^8 and 1 score wide:
        // a band at level L holds the scores whose score >> L is its bucket), kept by the triggers in the
        // transaction of every change to a score. A rank sums at most 255 bands of each level, however
        // many scores the board holds (see SqliteServiceStore.Leaderboard).
        """
        CREATE TABLE score_counts (
            level INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (level, bucket)
        ) WITHOUT ROWID;
        INSERT INTO score_counts (level, bucket, players)
            SELECT levels.level, scores.score >> levels.level, COUNT(*)
            FROM scores, (SELECT 0 AS level UNION ALL SELECT 8 UNION ALL SELECT 16 UNION ALL SELECT 24) AS levels
            GROUP BY levels.level, scores.score >> levels.level;
        CREATE TRIGGER score_counted AFTER INSERT ON scores BEGIN
            INSERT INTO score_counts (level, bucket, players)
                VALUES (0, new.score, 1), (8, new.score >> 8, 1), (16, new.score >> 16, 1), (24, new.score >> 24, 1)
                ON CONFLICT (level, bucket) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER score_uncounted AFTER DELETE ON scores BEGIN
            UPDATE score_counts SET players = players - 1
                WHERE (level = 0 AND bucket = old.score) OR (level = 8 AND bucket = old.score >> 8)
                   OR (level = 16 AND bucket = old.score >> 16) OR (level = 24 AND bucket = old.score >> 24);
            DELETE FROM score_counts WHERE players = 0
                AND ((level = 0 AND bucket = old.score) OR (level = 8 AND bucket = old.score >> 8)
                  OR (level = 16 AND bucket = old.score >> 16) OR (level = 24 AND bucket = old.score >> 24));
        END;
        CREATE TRIGGER score_recounted AFTER UPDATE OF score ON scores WHEN old.score <> new.score BEGIN
            UPDATE score_counts SET players = players - 1
                WHERE (level = 0 AND bucket = old.score) OR (level = 8 AND bucket = old.score >> 8)
                   OR (level = 16 AND bucket = old.score >> 16) OR (level = 24 AND bucket = old.score >> 24);
            DELETE FROM score_counts WHERE players = 0
                AND ((level = 0 AND bucket = old.score) OR (level = 8 AND bucket = old.score >> 8)
                  OR (level = 16 AND bucket = old.score >> 16) OR (level = 24 AND bucket = old.score >> 24));
            INSERT INTO score_counts (level, bucket, players)
                VALUES (0, new.score, 1), (8, new.score >> 8, 1), (16, new.score >> 16, 1), (24, new.score >> 24, 1)
                ON CONFLICT (level, bucket) DO UPDATE SET players = players + 1;
        END;
        """,
        // A token lives from its sign-in or its last renewal (null: not renewed since tokens began to
        // expire, and due at its next use) until it has gone unused for the service's token lifetime;
        // a revoked token is taken by nobody.
        """
        ALTER TABLE players ADD COLUMN token_renewed_at INTEGER;
        ALTER TABLE players ADD COLUMN token_revoked_at INTEGER;
        """,
    ];

    /// <summary>The tables and triggers the steps make, which a database of this schema must hold.</summary>
    public static IReadOnlyList<string> Objects { get; } =
        [.. Steps.SelectMany(step => ObjectMade().Matches(step)).Select(m => m.Groups["name"].Value)];

    [GeneratedRegex(@"CREATE (TABLE|TRIGGER) (?<name>\w+)")]
    private static partial Regex ObjectMade();
}
