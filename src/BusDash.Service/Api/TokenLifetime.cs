using BusDash.Service.Store;

namespace BusDash.Service.Api;

/// <summary>
/// How long a player's token lives: from its sign-in or its last renewal, until it has gone unused for
/// <see cref="Lifetime"/>. A token in use is renewed when a day has passed since its last renewal (half
/// its lifetime, for one shorter than two days), so that not every request writes.
/// </summary>
internal sealed record TokenLifetime(TimeSpan Lifetime)
{
    public static readonly TimeSpan Default = TimeSpan.FromDays(90);

    private static readonly TimeSpan RenewalInterval = TimeSpan.FromDays(1);

    public bool HasExpired(PlayerRecord player, DateTimeOffset now) => player.TokenRenewedAt is DateTimeOffset at && now - at >= Lifetime;

    /// <summary>A token that was never renewed (one older than lifetimes) is due at once.</summary>
    public bool IsDueForRenewal(PlayerRecord player, DateTimeOffset now) =>
        player.TokenRenewedAt is not DateTimeOffset at || now - at >= (Lifetime / 2 < RenewalInterval ? Lifetime / 2 : RenewalInterval);
}
