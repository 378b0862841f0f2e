using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    public void CreatePlayer(string playerId, string name, byte[] tokenHash, DateTimeOffset now)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        Execute(connection, "INSERT INTO players (id, name, token_hash, created_at) VALUES ($id, $name, $hash, $now);",
            ("$id", playerId), ("$name", name), ("$hash", tokenHash), ("$now", Millis(now)));
        transaction.Commit();
    }

    public PlayerRecord? FindPlayerByToken(byte[] tokenHash)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = Command(connection, "SELECT id, name FROM players WHERE token_hash = $hash;", [("$hash", tokenHash)]);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? new PlayerRecord(reader.GetString(0), reader.GetString(1)) : null;
    }

    public IReadOnlyList<string> UnknownPlayers(IReadOnlyList<string> playerIds)
    {
        using SqliteConnection connection = Open();
        return [.. playerIds.Where(id => Scalar<long>(connection, "SELECT COUNT(*) FROM players WHERE id = $id;", ("$id", id)) == 0)];
    }

    public void RenamePlayer(string playerId, string name)
    {
        using SqliteConnection connection = Open();
        using WriteTransaction transaction = BeginWrite(connection);
        Execute(connection, "UPDATE players SET name = $name WHERE id = $id;", ("$id", playerId), ("$name", name));
        transaction.Commit();
    }
}
