namespace BusDash.Service.Operations;

/// <summary>
/// The database's backups, in a folder "backups" beside it: one every <see cref="Interval"/> (none:
/// only when an operator asks), the newest <see cref="Keep"/> kept.
/// </summary>
public sealed record BackupSettings
{
    public const int DefaultKeep = 7;

    /// <summary>The shortest interval a schedule may have.</summary>
    public static readonly TimeSpan ShortestInterval = TimeSpan.FromMinutes(1);

    public TimeSpan? Interval { get; init; }

    public int Keep { get; init; } = DefaultKeep;
}
