/*
 * Reads the figures and lists that an operator looks at, and changes nothing. OverviewAsync runs
 * its counts on one connection inside one read transaction, while BoardAsync and
 * OperatorNotificationsAsync each hand a query and a row callback to ReadEachAsync, which opens a
 * connection of its own. The board ranks players as the Leaderboard methods do but adds their ids,
 * and the notification list folds the rows that BroadcastAsync wrote, one for each recipient, back
 * into one entry for each broadcast.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

/// <summary>What the operator console reads: the overview's figures, the board with ids, the operator's own notifications.</summary>
public sealed partial class SqliteServiceStore
{
    public async Task<StoreOverview> OverviewAsync(DateTimeOffset now, CancellationToken cancel)
    {
        // Banned players are in Players and Banned but not in the two active figures, as Audience
        // leaves them out, nor in Scores, as a ban moves their best to withheld_scores. Opened
        // notifications are also among the delivered, since MarkAsync sets both times.
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            // One read transaction, so that the figures agree with each other; see LeaderboardAsync.
#pragma warning disable CA1849
            SqliteTransaction transaction = connection.BeginTransaction(deferred: true);
#pragma warning restore CA1849
            await using (transaction.ConfigureAwait(false))
            {
                // CreateCommand gives a command the connection's open transaction, so each count
                // run through this helper reads the same snapshot. The counts are awaited one
                // after another because they share the one connection.
                async Task<long> Count(string sql, params (string, object?)[] parameters) => await ScalarAsync<long>(connection, sql, parameters, cancel).ConfigureAwait(false);
                var overview = new StoreOverview(
                    Players: await Count("SELECT COUNT(*) FROM players;").ConfigureAwait(false),
                    ActiveLastDay: await Count($"SELECT COUNT(*) {Audience};", ("$since", Millis(now - TimeSpan.FromDays(1)))).ConfigureAwait(false),
                    ActiveLastWeek: await Count($"SELECT COUNT(*) {Audience};", ("$since", Millis(now - TimeSpan.FromDays(7)))).ConfigureAwait(false),
                    Banned: await Count("SELECT COUNT(*) FROM players WHERE banned_at IS NOT NULL;").ConfigureAwait(false),
                    Scores: await Count("SELECT COUNT(*) FROM scores;").ConfigureAwait(false),
                    NotificationsWaiting: await Count("SELECT COUNT(*) FROM notifications WHERE delivered_at IS NULL;").ConfigureAwait(false),
                    NotificationsDelivered: await Count("SELECT COUNT(*) FROM notifications WHERE delivered_at IS NOT NULL;").ConfigureAwait(false),
                    NotificationsOpened: await Count("SELECT COUNT(*) FROM notifications WHERE opened_at IS NOT NULL;").ConfigureAwait(false));
                // Nothing was written; the commit only ends the snapshot. If a count throws,
                // disposing the transaction rolls it back instead.
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
                return overview;
            }
        }
    }

    public async Task<IReadOnlyList<BoardEntry>> BoardAsync(int count, CancellationToken cancel)
    {
        var board = new List<BoardEntry>(count);
        // The query must start at the top of the board, with no offset, because the callback works
        // out ranks from the number of rows already read. The time and then the id settle the
        // order of equal scores, so a repeated read lists them alike.
        await ReadEachAsync("""
            SELECT s.player_id, p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            ORDER BY s.score DESC, s.achieved_at, s.player_id LIMIT $count;
            """, [("$count", count)], reader =>
        {
            int score = reader.GetInt32(2);
            // A score equal to the row before takes that row's rank, any other takes its own
            // position. With 70, 70, 50 the second row copies rank 1, and the third finds two rows
            // in the list and gets 3.
            long rank = board.Count > 0 && board[^1].Score == score ? board[^1].Rank : board.Count + 1;
            board.Add(new BoardEntry(rank, reader.GetString(0), reader.GetString(1), score));
        }, cancel).ConfigureAwait(false);
        return board;
    }

    public async Task<IReadOnlyList<SentNotification>> OperatorNotificationsAsync(int count, CancellationToken cancel)
    {
        var sent = new List<SentNotification>();
        // A broadcast's rows share creation time, due time, contents and data, so grouping by
        // these four restores it; rows without data group together too. COUNT of a column skips
        // nulls: three recipients of whom two received it and one opened it give 3, 2, 1.
        await ReadEachAsync("""
            SELECT created_at, send_after, contents, data, COUNT(*), COUNT(delivered_at), COUNT(opened_at) FROM notifications
            WHERE from_operator = 1 GROUP BY created_at, send_after, contents, data ORDER BY created_at DESC LIMIT $count;
            """, [("$count", count)], reader => sent.Add(new SentNotification(
                Time(reader.GetInt64(0)),
                Time(reader.GetInt64(1)),
                JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(2))!,
                reader.IsDBNull(3) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(3)),
                reader.GetInt64(4),
                reader.GetInt64(5),
                reader.GetInt64(6))), cancel).ConfigureAwait(false);
        return sent;
    }

    /// <summary>
    /// Runs the callback once for each row, in the query's order. The callback must take its values
    /// at once and leave the reader where it is, since the loop moves it on. The connection is a
    /// new one, so a caller cannot use this to read within its own transaction.
    /// </summary>
    private async Task ReadEachAsync(string sql, (string, object?)[] parameters, Action<SqliteDataReader> row, CancellationToken cancel)
    {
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
                        row(reader);
                }
            }
        }
    }
}
