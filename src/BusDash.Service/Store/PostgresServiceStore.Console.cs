using System.Text.Json;
using Npgsql;

namespace BusDash.Service.Store;

/// <summary>What the operator console reads: the overview's figures, the board with ids, the operator's own notifications.</summary>
public sealed partial class PostgresServiceStore
{
    public async Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel)
    {
        // One statement, so that the figures agree with each other.
        List<StoreOverview> overview = await ListAsync($"""
            SELECT (SELECT count(*) FROM players),
                   (SELECT count(*) {Audience}),
                   (SELECT count(*) {Audience.Replace("$1", "$2", StringComparison.Ordinal)}),
                   (SELECT count(*) FROM players WHERE banned_at IS NOT NULL),
                   (SELECT count(*) FROM scores),
                   (SELECT count(*) FROM notifications WHERE delivered_at IS NULL),
                   (SELECT count(*) FROM notifications WHERE delivered_at IS NOT NULL),
                   (SELECT count(*) FROM notifications WHERE opened_at IS NOT NULL);
            """, [now - TimeSpan.FromDays(1), now - TimeSpan.FromDays(7)],
            r => new StoreOverview(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7)), cancel).ConfigureAwait(false);
        return overview[0];
    }

    public async Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel)
    {
        var board = new List<BoardEntry>(count);
        foreach ((string id, string name, int score) in await ListAsync("""
            SELECT s.player_id, p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $1;
            """, [count], r => (r.GetString(0), r.GetString(1), r.GetInt32(2)), cancel).ConfigureAwait(false))
        {
            board.Add(new BoardEntry(board.Count > 0 && board[^1].Score == score ? board[^1].Rank : board.Count + 1, id, name, score));
        }
        return board;
    }

    public async Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel) =>
        await ListAsync("""
            SELECT created_at, send_after, contents::text, data::text, count(*), count(delivered_at), count(opened_at) FROM notifications
            WHERE from_operator GROUP BY created_at, send_after, contents::text, data::text ORDER BY created_at DESC LIMIT $1;
            """, [count], Sent, cancel).ConfigureAwait(false);

    private static SentNotification Sent(NpgsqlDataReader reader) => new(
        PostgresValues.Time(reader, 0),
        PostgresValues.Time(reader, 1),
        JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2))!,
        reader.IsDBNull(3) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)),
        reader.GetInt64(4),
        reader.GetInt64(5),
        reader.GetInt64(6));
}
