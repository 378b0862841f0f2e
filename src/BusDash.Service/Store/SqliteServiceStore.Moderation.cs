/*
 * Carries out an operator's lookups, score removals, bans and broadcasts. Lookups build on
 * DetailsQuery and go through ReadDetailsAsync, and Details turns each row into a record. Changes
 * run as single jobs on the write queue, so their statements take effect together. A player's best
 * lies in scores or, during a ban, in withheld_scores, and SetBannedAsync moves it between the
 * two. BroadcastAsync picks its recipients with Audience, which OverviewAsync also uses to count
 * active players.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>
/// What an operator does: looks players up, takes a score off the board, bans a player (its best is
/// moved aside, so the board's reads and ranks never see it) and lifts the ban, and notifies everyone.
/// </summary>
public sealed partial class SqliteServiceStore
{
    /// <summary>
    /// The players not banned, or those of them active since $since: signed in, scored, unlocked an
    /// achievement, scheduled a notification or had one delivered or opened since then.
    /// </summary>
    private const string Audience = """
        FROM players p WHERE p.banned_at IS NULL AND ($since IS NULL
            OR p.created_at >= $since
            OR EXISTS (SELECT 1 FROM scores s WHERE s.player_id = p.id AND s.achieved_at >= $since)
            OR EXISTS (SELECT 1 FROM achievements a WHERE a.player_id = p.id AND a.unlocked_at >= $since)
            OR EXISTS (SELECT 1 FROM notifications n WHERE n.player_id = p.id
                AND (n.delivered_at >= $since OR n.opened_at >= $since OR (n.from_operator = 0 AND n.created_at >= $since))))
        """;

    /// <summary>
    /// The left joins keep players who have no score at all. COALESCE takes the best from whichever
    /// table holds it, so an operator still sees a banned player's score. Details reads these
    /// columns by position, so the order here and there must change together.
    /// </summary>
    private const string DetailsQuery = """
        SELECT p.id, p.name, p.created_at, COALESCE(s.score, w.score), p.banned_at FROM players p
        LEFT JOIN scores s ON s.player_id = p.id LEFT JOIN withheld_scores w ON w.player_id = p.id
        """;

    public async Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel) =>
        (await ReadDetailsAsync($"{DetailsQuery} WHERE p.id = $id;", [("$id", playerId)], cancel).ConfigureAwait(false)).FirstOrDefault();

    public Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel)
    {
        // The backslash is escaped first; done later, it would double the backslashes that the
        // other two replacements add. A search for 50%_a becomes %50\%\_a%, which matches those
        // characters literally. A null name turns the filter off, and an empty one gives %%, which
        // matches every name.
        string? pattern = query.NameContains is string name
            ? "%" + name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal) + "%"
            : null;
        // Pages go by id: the caller passes the last id of one page as After to get the next, so
        // players added or removed meanwhile do not shift the rows. The three filters combine, and
        // each lets all players through when it is unset.
        return ReadDetailsAsync($"""
            {DetailsQuery}
            WHERE ($pattern IS NULL OR p.name LIKE $pattern ESCAPE '\') AND ($after IS NULL OR p.id > $after) AND (NOT $banned OR p.banned_at IS NOT NULL)
            ORDER BY p.id LIMIT $count;
            """, [("$pattern", pattern), ("$after", query.After), ("$banned", query.BannedOnly), ("$count", query.Count)], cancel);
    }

    public Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel) =>
        writes.RunAsync(connection =>
        {
            // Both tables are cleared, so a banned player's withheld best cannot come back when
            // the ban is lifted. The result is false when neither held a score.
            int removed = Execute(connection, "DELETE FROM scores WHERE player_id = $id;", ("$id", playerId))
                + Execute(connection, "DELETE FROM withheld_scores WHERE player_id = $id;", ("$id", playerId));
            // Old rises must go with the score. If an hour-old rise to 900 stayed, Refusal would
            // take 900 as the base for the hourly limit once the player posts again; without it
            // the base is 0.
            Execute(connection, "DELETE FROM score_rises WHERE player_id = $id;", ("$id", playerId));
            return removed > 0;
        }, cancel);

    public Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(connection =>
        {
            if (banned)
            {
                // COALESCE keeps the time of the first ban when a player is banned again. An
                // unknown id changes nothing here, and the read at the end then gives null.
                Execute(connection, "UPDATE players SET banned_at = COALESCE(banned_at, $now) WHERE id = $id;", ("$id", playerId), ("$now", Millis(now)));
                // The copy must come before the delete, or the best would be lost. A second ban
                // copies nothing, since Refusal keeps a banned player from posting and scores has
                // no row for them.
                Execute(connection, "INSERT INTO withheld_scores SELECT player_id, score, achieved_at FROM scores WHERE player_id = $id;", ("$id", playerId));
                Execute(connection, "DELETE FROM scores WHERE player_id = $id;", ("$id", playerId));
            }
            else
            {
                Execute(connection, "UPDATE players SET banned_at = NULL WHERE id = $id;", ("$id", playerId));
                // The best returns with its old achieved_at, so the player regains their place
                // among equal scores. No row can be in the way, because none could be posted
                // during the ban. For a player who was not banned, nothing is withheld and nothing
                // moves.
                Execute(connection, "INSERT INTO scores SELECT player_id, score, achieved_at FROM withheld_scores WHERE player_id = $id;", ("$id", playerId));
                Execute(connection, "DELETE FROM withheld_scores WHERE player_id = $id;", ("$id", playerId));
            }
            using SqliteCommand command = Command(connection, $"{DetailsQuery} WHERE p.id = $id;", [("$id", playerId)]);
            using SqliteDataReader reader = command.ExecuteReader();
            // Read within the same write, so the answer shows the state this change left behind.
            return reader.Read() ? Details(reader) : null;
        }, cancel);

    public Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel)
    {
        string contents = JsonSerializer.Serialize(notification.Contents);
        string? data = notification.Data is null ? null : JsonSerializer.Serialize(notification.Data);
        (string, object?)[] audience = [("$since", notification.ActiveSince is { } since ? Millis(since) : null)];
        return writes.RunAsync(connection =>
        {
            // Counted in the same write as the insert, so both see the same audience and the
            // difference is exactly the players passed over for having too many notifications
            // waiting.
            long audienceSize = Scalar<long>(connection, $"SELECT COUNT(*) {Audience};", audience);
            // Each player of the audience with fewer than $max undelivered notifications gets one
            // row, with themselves as sender and from_operator set. The final AND applies to the
            // whole audience because Audience keeps its OR terms in parentheses. The shared $now
            // is what lets OperatorNotificationsAsync group the rows again.
            int sent = Execute(connection, $"""
                INSERT INTO notifications (player_id, sender_id, contents, data, send_after, created_at, from_operator)
                SELECT p.id, p.id, $contents, $data, $after, $now, 1 {Audience}
                AND (SELECT COUNT(*) FROM notifications w WHERE w.player_id = p.id AND w.delivered_at IS NULL) < $max;
                """, [.. audience, ("$contents", contents), ("$data", data), ("$after", Millis(notification.SendAfter)), ("$now", Millis(now)), ("$max", maxScheduled)]);
            // With an audience of 10 of whom 2 are at the limit, this reports 8 sent and 2
            // skipped.
            return new Broadcast(sent, (int)audienceSize - sent);
        }, cancel);
    }

    private async Task<IReadOnlyList<PlayerDetails>> ReadDetailsAsync(string sql, (string, object?)[] parameters, CancellationToken cancel)
    {
        var list = new List<PlayerDetails>();
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            SqliteCommand command = Command(connection, sql, parameters);
            await using (command.ConfigureAwait(false))
            {
                SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                {
                    while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                        list.Add(Details(reader));
                }
            }
        }
        return list;
    }

    /// <summary>
    /// The score is null for a player without one in either table, and the last column is null for
    /// a player who is not banned.
    /// </summary>
    private static PlayerDetails Details(SqliteDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        Time(reader.GetInt64(2)),
        reader.IsDBNull(3) ? null : reader.GetInt32(3),
        reader.IsDBNull(4) ? null : Time(reader.GetInt64(4)));
}
