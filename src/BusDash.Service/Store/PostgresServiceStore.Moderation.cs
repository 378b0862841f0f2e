using System.Text.Json;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>
/// What an operator does: looks players up, takes a score off the board, bans a player (its best is
/// moved aside, out of the board and its bands) and lifts the ban, and notifies everyone. Each write
/// locks the rows of the players it changes, as a score post does, so that a copy's post meanwhile
/// waits and then sees it.
/// </summary>
public sealed partial class PostgresServiceStore
{
    private const string DetailsQuery = """
        SELECT p.id, p.name, p.created_at, COALESCE(s.score, w.score), p.banned_at FROM players p
        LEFT JOIN scores s ON s.player_id = p.id LEFT JOIN withheld_scores w ON w.player_id = p.id
        """;

    // Active: signed in, scored, unlocked an achievement, scheduled a notification or had one delivered or opened since then.
    private const string Audience = """
        FROM players p WHERE p.banned_at IS NULL AND ($1::timestamptz IS NULL
            OR p.created_at >= $1
            OR EXISTS (SELECT 1 FROM scores s WHERE s.player_id = p.id AND s.achieved_at >= $1)
            OR EXISTS (SELECT 1 FROM achievements a WHERE a.player_id = p.id AND a.unlocked_at >= $1)
            OR EXISTS (SELECT 1 FROM notifications n WHERE n.player_id = p.id
                AND (n.delivered_at >= $1 OR n.opened_at >= $1 OR (NOT n.from_operator AND n.created_at >= $1))))
        """;

    public async Task<PlayerDetails?> PlayerAsync(string playerId, CancellationToken cancel) =>
        (await ListAsync($"{DetailsQuery} WHERE p.id = $1;", [playerId], Details, cancel).ConfigureAwait(false)).FirstOrDefault();

    public async Task<IReadOnlyList<PlayerDetails>> FindPlayersAsync(PlayerQuery query, CancellationToken cancel)
    {
        string? pattern = query.NameContains is string name
            ? "%" + name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal) + "%"
            : null;
        return await ListAsync($"""
            {DetailsQuery}
            WHERE ($1::text IS NULL OR p.name ILIKE $1 ESCAPE '\') AND ($2::text IS NULL OR p.id > $2) AND (NOT $3 OR p.banned_at IS NOT NULL)
            ORDER BY p.id LIMIT $4;
            """, [pattern, query.After, query.BannedOnly, query.Count], Details, cancel).ConfigureAwait(false);
    }

    public Task<bool> RemoveScoreAsync(string playerId, CancellationToken cancel) =>
        writes.RunAsync(playerId, async w =>
        {
            await w.ExecuteAsync("SELECT 1 FROM players WHERE id = $1 FOR UPDATE;", playerId).ConfigureAwait(false);
            int? removed = await ScoreOfAsync(w, "DELETE FROM scores WHERE player_id = $1 RETURNING score;", playerId).ConfigureAwait(false);
            if (removed is int score)
                w.Bands.Remove(score);
            int withheld = await w.ExecuteAsync("DELETE FROM withheld_scores WHERE player_id = $1;", playerId).ConfigureAwait(false);
            await w.ExecuteAsync("DELETE FROM score_rises WHERE player_id = $1;", playerId).ConfigureAwait(false);
            return removed is not null || withheld > 0;
        }, cancel);

    public Task<PlayerDetails?> SetBannedAsync(string playerId, bool banned, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, async w =>
        {
            if (banned)
            {
                await w.ExecuteAsync("UPDATE players SET banned_at = COALESCE(banned_at, $2) WHERE id = $1;", playerId, now).ConfigureAwait(false);
                if (await ScoreOfAsync(w, """
                    WITH moved AS (DELETE FROM scores WHERE player_id = $1 RETURNING player_id, score, achieved_at)
                    INSERT INTO withheld_scores SELECT * FROM moved RETURNING score;
                    """, playerId).ConfigureAwait(false) is int withheld)
                {
                    w.Bands.Remove(withheld);
                }
            }
            else
            {
                await w.ExecuteAsync("UPDATE players SET banned_at = NULL WHERE id = $1;", playerId).ConfigureAwait(false);
                if (await ScoreOfAsync(w, """
                    WITH back AS (DELETE FROM withheld_scores WHERE player_id = $1 RETURNING player_id, score, achieved_at)
                    INSERT INTO scores SELECT * FROM back RETURNING score;
                    """, playerId).ConfigureAwait(false) is int restored)
                {
                    w.Bands.Move(null, restored);
                }
            }
            NpgsqlCommand read = w.Command($"{DetailsQuery} WHERE p.id = $1;", playerId);
            await using (read.ConfigureAwait(false))
            {
                NpgsqlDataReader reader = await read.ExecuteReaderAsync().ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                    return await reader.ReadAsync().ConfigureAwait(false) ? Details(reader) : null;
            }
        }, cancel);

    /// <summary>
    /// The audience's rows are locked (in the order of their ids, as a notification post locks its
    /// recipients) before their waiting notifications are counted, so that the limit holds against
    /// posts through other copies meanwhile.
    /// </summary>
    public Task<Broadcast> BroadcastAsync(NewBroadcast notification, DateTimeOffset now, int maxScheduled, CancellationToken cancel)
    {
        var contents = new PostgresValues.Json(JsonSerializer.Serialize(notification.Contents));
        var data = new PostgresValues.Json(notification.Data is null ? null : JsonSerializer.Serialize(notification.Data));
        object? since = notification.ActiveSince;
        return writes.RunAsync("", async w =>
        {
            NpgsqlCommand locking = w.Command($"SELECT count(*) FROM (SELECT p.id {Audience} ORDER BY p.id FOR UPDATE OF p) AS locked;", since);
            long audience;
            await using (locking.ConfigureAwait(false))
                audience = (long)(await locking.ExecuteScalarAsync().ConfigureAwait(false))!;
            int sent = await w.ExecuteAsync($"""
                INSERT INTO notifications (player_id, sender_id, contents, data, send_after, created_at, from_operator)
                SELECT p.id, p.id, $2, $3, $4, $5, true {Audience}
                AND (SELECT count(*) FROM notifications q WHERE q.player_id = p.id AND q.delivered_at IS NULL) < $6;
                """, since, contents, data, notification.SendAfter, now, maxScheduled).ConfigureAwait(false);
            return new Broadcast(sent, (int)audience - sent);
        }, cancel);
    }

    private static async Task<int?> ScoreOfAsync(PostgresWrite w, string sql, string playerId)
    {
        NpgsqlCommand command = w.Command(sql, playerId);
        await using (command.ConfigureAwait(false))
            return await command.ExecuteScalarAsync().ConfigureAwait(false) is int score ? score : null;
    }

    private static PlayerDetails Details(NpgsqlDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        PostgresValues.Time(reader, 2),
        reader.IsDBNull(3) ? null : reader.GetInt32(3),
        PostgresValues.OptionalTime(reader, 4));
}
