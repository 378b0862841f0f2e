using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(connection => Execute(connection, "INSERT INTO players (id, name, token_hash, created_at) VALUES ($id, $name, $hash, $now);",
            ("$id", playerId), ("$name", name), ("$hash", tokenHash), ("$now", Millis(now))), cancel);

    public async Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            SqliteCommand command = Command(connection, "SELECT id, name FROM players WHERE token_hash = $hash;", [("$hash", tokenHash)]);
            await using (command.ConfigureAwait(false))
            {
                SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                await using (reader.ConfigureAwait(false))
                    return await reader.ReadAsync(cancel).ConfigureAwait(false) ? new PlayerRecord(reader.GetString(0), reader.GetString(1)) : null;
            }
        }
    }

    public async Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            var unknown = new List<string>();
            foreach (string id in playerIds)
            {
                if (await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM players WHERE id = $id;", [("$id", id)], cancel).ConfigureAwait(false) == 0)
                    unknown.Add(id);
            }
            return unknown;
        }
    }

    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) =>
        writes.RunAsync(connection => Execute(connection, "UPDATE players SET name = $name WHERE id = $id;", ("$id", playerId), ("$name", name)), cancel);
}
