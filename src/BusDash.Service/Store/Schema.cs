namespace BusDash.Service.Store;

/// <summary>
/// The database's schema as a list of steps; the database's user_version counts the steps applied.
/// A step is never changed once shipped: a change to the schema is a new step at the end.
/// </summary>
internal static class Schema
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
    ];
}
