/*
 * Serves the operator's moderation and backup routes. Map puts them all in one group that carries
 * the operator policy, so the handlers do not check the caller themselves. Unlike the player
 * routes, they take the player from the address, not from the token. A handler calls the store, or
 * DatabaseBackups for backups, and shapes the result with one of the View methods; a missing
 * player or a store without backups becomes a 404. Changes and new backups are logged, lookups are
 * not.
 */
using System.Globalization;
using BusDash.Service.Operations;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>
/// Moderation and operations, for the operator's token only (see <see cref="OperatorTokenHandler"/>):
/// players looked up, a score removed, a player banned, unbanned or renamed, a notification to
/// every player (or those active since a time), and backups of the database. Each action is logged.
/// </summary>
internal sealed class OperatorEndpoints
{
    public const string Policy = "operator";
    public const string Prefix = "/operator";
    /// <summary>
    /// Both the largest page and the size used when no count is given.
    /// </summary>
    public const int MaxPage = 500;

    public static void Map(IEndpointRouteBuilder api)
    {
        // The policy hangs on this group: a route mapped on api instead would go without it.
        RouteGroupBuilder ops = api.MapGroup(Prefix).RequireAuthorization(Policy).ProducesProblem(StatusCodes.Status404NotFound);
        ops.MapGet("/players", Players).WithName("operatorPlayers");
        ops.MapGet("/players/{playerId}", Player).WithName("operatorPlayer");
        ops.MapDelete("/players/{playerId}/score", RemoveScore).WithName("operatorRemoveScore");
        // The two lambdas fix the banned argument by route. Were Ban mapped directly, the
        // framework would read that flag from the query string.
        ops.MapPost("/players/{playerId}/ban", (string playerId, IServiceStore store, TimeProvider clock, ILogger<OperatorEndpoints> log, CancellationToken cancel) =>
            Ban(playerId, true, store, clock, log, cancel)).WithName("operatorBan");
        ops.MapPost("/players/{playerId}/unban", (string playerId, IServiceStore store, TimeProvider clock, ILogger<OperatorEndpoints> log, CancellationToken cancel) =>
            Ban(playerId, false, store, clock, log, cancel)).WithName("operatorUnban");
        ops.MapPut("/players/{playerId}/name", Rename).Accepts<PlayerNameRequest>("application/json").WithName("operatorRename");
        ops.MapPost("/notifications", Broadcast).Accepts<BroadcastRequest>("application/json").WithName("operatorNotify");
        ops.MapGet("/backups", Backups).WithName("operatorBackups");
        ops.MapPost("/backups", Backup).ProducesProblem(StatusCodes.Status409Conflict).WithName("operatorBackup");
    }

    private static async Task<Results<Ok<OperatorPlayers>, ProblemHttpResult>> Players(
        string? name, string? after, string? count, bool? banned, IServiceStore store, CancellationToken cancel)
    {
        int size = MaxPage;
        // A missing count keeps MaxPage, while "0", "501", "+5" and "abc" are refused. Since count
        // arrives as text, a bad one gets this reason instead of failing in parameter binding
        // before the method runs.
        if (count is not null && (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out size) || size is < 1 or > MaxPage))
            return Refusals.Problem(StatusCodes.Status400BadRequest, $"count must be a whole number from 1 to {MaxPage}");
        if (name is not null && Checks.Text(name, "name", PlayerNameRequest.MaxNameLength) is string problem)
            return Refusals.Problem(StatusCodes.Status400BadRequest, problem);
        if (after is not null && !Tokens.IsPlayerId(after))
            return Refusals.Problem(StatusCodes.Status400BadRequest, "after must be a player id");
        IReadOnlyList<PlayerDetails> found = await store.FindPlayersAsync(new PlayerQuery(name, after, size, banned ?? false), cancel).ConfigureAwait(false);
        // A full page is taken as a sign that more may follow, and its last id is what the client
        // sends as after. With count 2 and two players found, next is the second one's id even if
        // nobody comes after, so a client must expect an empty last page; one player found gives
        // null.
        string? next = found.Count == size ? found[^1].Id : null;
        return TypedResults.Ok(new OperatorPlayers([.. found.Select(View)], next));
    }

    private static async Task<Results<Ok<OperatorPlayer>, ProblemHttpResult>> Player(string playerId, IServiceStore store, CancellationToken cancel) =>
        await store.PlayerAsync(playerId, cancel).ConfigureAwait(false) is PlayerDetails player ? TypedResults.Ok(View(player)) : NoPlayer(playerId);

    private static async Task<Results<Ok<OperatorPlayer>, ProblemHttpResult>> RemoveScore(
        string playerId, IServiceStore store, ILogger<OperatorEndpoints> log, CancellationToken cancel)
    {
        // Looked up first only to tell the two 404s apart: no such player, or a player without a
        // score.
        if (await store.PlayerAsync(playerId, cancel).ConfigureAwait(false) is null)
            return NoPlayer(playerId);
        if (!await store.RemoveScoreAsync(playerId, cancel).ConfigureAwait(false))
            return Refusals.Problem(StatusCodes.Status404NotFound, $"the player '{playerId}' has no score");
        log.ScoreRemoved(playerId);
        // Read again so that the answer shows the player as the store holds it after the removal.
        return TypedResults.Ok(View((await store.PlayerAsync(playerId, cancel).ConfigureAwait(false))!));
    }

    private static async Task<Results<Ok<OperatorPlayer>, ProblemHttpResult>> Ban(
        string playerId, bool banned, IServiceStore store, TimeProvider clock, ILogger<OperatorEndpoints> log, CancellationToken cancel)
    {
        // The store gives back the changed player, or null when there is none, so no separate
        // lookup is needed.
        if (await store.SetBannedAsync(playerId, banned, clock.GetUtcNow(), cancel).ConfigureAwait(false) is not PlayerDetails player)
            return NoPlayer(playerId);
        log.Banned(playerId, banned ? "banned" : "unbanned");
        return TypedResults.Ok(View(player));
    }

    private static async Task<Results<Ok<OperatorPlayer>, ProblemHttpResult>> Rename(
        string playerId, PlayerNameRequest request, IServiceStore store, ILogger<OperatorEndpoints> log, CancellationToken cancel)
    {
        // Read before the rename because the log needs the old name and the answer the other
        // details.
        if (await store.PlayerAsync(playerId, cancel).ConfigureAwait(false) is not PlayerDetails before)
            return NoPlayer(playerId);
        await store.RenamePlayerAsync(playerId, request.Trimmed, cancel).ConfigureAwait(false);
        log.Renamed(playerId, before.Name, request.Trimmed);
        // A copy of the earlier record with the new name spares a second read.
        return TypedResults.Ok(View(before with { Name = request.Trimmed }));
    }

    private static async Task<Created<OperatorBroadcast>> Broadcast(
        BroadcastRequest request, IServiceStore store, TimeProvider clock, ILogger<OperatorEndpoints> log, CancellationToken cancel)
    {
        // Read once, so that the send time and the store's call work from the same moment.
        DateTimeOffset now = clock.GetUtcNow();
        var notification = new NewBroadcast(request.Contents, request.Data, request.SendAfterTime(now), request.ActiveSinceTime);
        Broadcast sent = await store.BroadcastAsync(notification, now, NotificationEndpoints.MaxScheduledPerPlayer, cancel).ConfigureAwait(false);
        log.Broadcast(sent.Recipients, sent.Full, NotificationEndpoints.MaxScheduledPerPlayer);
        // The counts are only reported: the answer is 201 whatever they hold, unlike a player's
        // own scheduling, which answers 409 at the limit.
        return TypedResults.Created((string?)null, new OperatorBroadcast(sent.Recipients, sent.Full));
    }

    /// <summary>
    /// DatabaseBackups is asked of the provider because it may not be registered; GetService then
    /// gives null, which becomes a 404.
    /// </summary>
    private static Results<Ok<OperatorBackups>, ProblemHttpResult> Backups(IServiceProvider services) =>
        services.GetService<DatabaseBackups>() is DatabaseBackups backups
            ? TypedResults.Ok(new OperatorBackups(backups.Folder, [.. backups.List().Select(View)]))
            : NoBackups();

    private static async Task<Results<Created<OperatorBackupFile>, ProblemHttpResult>> Backup(IServiceProvider services, ILogger<OperatorEndpoints> log, CancellationToken cancel)
    {
        if (services.GetService<DatabaseBackups>() is not DatabaseBackups backups)
            return NoBackups();
        BackupFile made;
        try
        {
            // Only an IOException turns into a 409, with its message as the reason; other
            // exceptions, cancellation among them, pass through.
            made = await backups.MakeAsync(cancel).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            return Refusals.Problem(StatusCodes.Status409Conflict, e.Message);
        }
        log.BackedUp(made.Name, made.Bytes);
        return TypedResults.Created((string?)null, View(made));
    }

    /// <summary>
    /// The id comes straight from the address and can have any length, so it is shortened before it
    /// is echoed.
    /// </summary>
    private static ProblemHttpResult NoPlayer(string playerId) => Refusals.Problem(StatusCodes.Status404NotFound, $"no player '{JsonBody.Shorten(playerId)}'");

    private static ProblemHttpResult NoBackups() => Refusals.Problem(StatusCodes.Status404NotFound, "this service's store makes no backups");

    /// <summary>
    /// BannedAt alone decides both the flag and the time, so the two cannot disagree.
    /// </summary>
    private static OperatorPlayer View(PlayerDetails p) =>
        new(p.Id, p.Name, Views.Time(p.CreatedAt), p.Score, p.BannedAt is not null, p.BannedAt is { } at ? Views.Time(at) : null);

    private static OperatorBackupFile View(BackupFile b) => new(b.Name, b.Bytes, Views.Time(b.MadeAt));
}
