/*
 * Keeps the player accounts and the state of their sign-in tokens. A player is created with the
 * hash of a token, found again by that hash, and has the token renewed or revoked by setting a
 * time on the row. Each method is one short job given to ReadAsync or WriteAsync, and the row in
 * players is the only state they share.
 */
using Microsoft.Data.Sqlite;

namespace BusDash.Service.Store;

public sealed partial class SqliteServiceStore
{
    /// <summary>
    /// The token counts as renewed at the moment of creation, so its age can be measured from the
    /// start.
    /// </summary>
    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        WriteAsync(connection => Execute(connection, """
            INSERT INTO players (id, name, token_hash, created_at, token_renewed_at) VALUES ($id, $name, $hash, $now, $now);
            """, ("$id", playerId), ("$name", name), ("$hash", tokenHash), ("$now", Millis(now))), cancel);

    /// <summary>
    /// A revoked token still finds its player. The caller must look at TokenRevokedAt before
    /// accepting it, and can judge the token's age by TokenRenewedAt. Null means that no player has
    /// this hash.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) => ReadAsync(async connection =>
    {
        SqliteCommand command = ReaderCommand(connection, "SELECT id, name, token_renewed_at, token_revoked_at FROM players WHERE token_hash = $hash;", [("$hash", tokenHash)], null);
        SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        await using (reader.ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(cancel).ConfigureAwait(false))
                return null;
            return new PlayerRecord(reader.GetString(0), reader.GetString(1))
            {
                TokenRenewedAt = await reader.IsDBNullAsync(2, cancel).ConfigureAwait(false) ? null : Time(reader.GetInt64(2)),
                TokenRevokedAt = await reader.IsDBNullAsync(3, cancel).ConfigureAwait(false) ? null : Time(reader.GetInt64(3)),
            };
        }
    }, cancel);

    /// <summary>
    /// A revoked token is left alone, so a renewal that arrives after the revocation cannot bring
    /// it back to use.
    /// </summary>
    public Task RenewTokenAsync(string playerId, DateTimeOffset now, CancellationToken cancel) =>
        WriteAsync(connection => Execute(connection, "UPDATE players SET token_renewed_at = $now WHERE id = $id AND token_revoked_at IS NULL;",
            ("$id", playerId), ("$now", Millis(now))), cancel);

    /// <summary>
    /// The first revocation time is kept. The update still matches the row when repeated, so true
    /// means that the player exists, not that the token was valid until now.
    /// </summary>
    public async Task<bool> RevokeTokensAsync(string playerId, DateTimeOffset now, CancellationToken cancel) =>
        await WriteAsync(connection => Execute(connection, "UPDATE players SET token_revoked_at = COALESCE(token_revoked_at, $now) WHERE id = $id;",
            ("$id", playerId), ("$now", Millis(now))), cancel).ConfigureAwait(false) > 0;

    /// <summary>
    /// Returns the ids that no player has, in the order given; an unknown id given twice is listed
    /// twice, and an empty list gives an empty result.
    /// </summary>
    public Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) => ReadAsync<IReadOnlyList<string>>(async connection =>
    {
        var unknown = new List<string>();
        foreach (string id in playerIds)
        {
            if (await ScalarAsync<long>(connection, "SELECT COUNT(*) FROM players WHERE id = $id;", [("$id", id)], null, cancel).ConfigureAwait(false) == 0)
                unknown.Add(id);
        }
        return unknown;
    }, cancel);

    /// <summary>
    /// The boards read names by joining players, so a new name shows at their next read without
    /// touching scores. An unknown id changes nothing and raises no error.
    /// </summary>
    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) =>
        WriteAsync(connection => Execute(connection, "UPDATE players SET name = $name WHERE id = $id;", ("$id", playerId), ("$name", name)), cancel);
}
