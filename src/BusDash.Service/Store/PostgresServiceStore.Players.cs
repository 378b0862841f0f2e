namespace BusDash.Service.Store;

public sealed partial class PostgresServiceStore
{
    public Task CreatePlayerAsync(string playerId, string name, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel) =>
        writes.RunAsync(playerId, w => w.ExecuteAsync("INSERT INTO players (id, name, token_hash, created_at) VALUES ($1, $2, $3, $4);",
            playerId, name, tokenHash, now), cancel);

    public async Task<PlayerRecord?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel) =>
        (await ListAsync("SELECT id, name FROM players WHERE token_hash = $1;", [tokenHash],
            r => new PlayerRecord(r.GetString(0), r.GetString(1)), cancel).ConfigureAwait(false)).FirstOrDefault();

    public async Task<IReadOnlyList<string>> UnknownPlayersAsync(IReadOnlyList<string> playerIds, CancellationToken cancel) =>
        await ListAsync("""
            SELECT u.id FROM unnest($1::text[]) WITH ORDINALITY AS u(id, n)
            WHERE NOT EXISTS (SELECT 1 FROM players p WHERE p.id = u.id) ORDER BY u.n;
            """, [playerIds.ToArray()], r => r.GetString(0), cancel).ConfigureAwait(false);

    public Task RenamePlayerAsync(string playerId, string name, CancellationToken cancel) =>
        writes.RunAsync(playerId, w => w.ExecuteAsync("UPDATE players SET name = $2 WHERE id = $1;", playerId, name), cancel);
}
