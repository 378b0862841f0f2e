namespace BusDash.Service.Store;

public sealed partial class PostgresServiceStore
{
    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, w => w.ExecuteAsync("INSERT INTO players (id, name, token_hash, created_at, token_renewed_at) VALUES ($1, $2, $3, $4, $4);",
            playerId, name, tokenHash, now), cancel);

    public async Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) =>
        (await ListAsync("SELECT id, name, token_renewed_at, token_revoked_at FROM players WHERE token_hash = $1;", [tokenHash],
            r => new PlayerRecord(r.GetString(0), r.GetString(1)) { TokenRenewedAt = PostgresValues.OptionalTime(r, 2), TokenRevokedAt = PostgresValues.OptionalTime(r, 3) },
            cancel).ConfigureAwait(false)).FirstOrDefault();

    public Task RenewTokenAsync(string playerId, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, w => w.ExecuteAsync("UPDATE players SET token_renewed_at = $2 WHERE id = $1 AND token_revoked_at IS NULL;", playerId, now), cancel);

    public async Task<bool> RevokeTokensAsync(string playerId, DateTimeOffset now, CancellationToken cancel) =>
        await writes.RunAsync(playerId, w => w.ExecuteAsync("UPDATE players SET token_revoked_at = COALESCE(token_revoked_at, $2) WHERE id = $1;", playerId, now), cancel).ConfigureAwait(false) > 0;

    public async Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) =>
        await ListAsync("""
            SELECT u.id FROM unnest($1::text[]) WITH ORDINALITY AS u(id, n)
            WHERE NOT EXISTS (SELECT 1 FROM players p WHERE p.id = u.id) ORDER BY u.n;
            """, [playerIds.ToArray()], r => r.GetString(0), cancel).ConfigureAwait(false);

    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) =>
        writes.RunAsync(playerId, w => w.ExecuteAsync("UPDATE players SET name = $2 WHERE id = $1;", playerId, name), cancel);
}
