namespace BusDash.Service.Monitoring;

/// <summary>
/// Log lines that a client can cause at will (a refused body, a refused connection) or that a failing
/// database repeats for every request: the first of each kind is written at once, the rest at most once
/// a minute, each saying how many went unwritten since the line before, so that a flood of them is a
/// few lines rather than one each.
/// </summary>
internal sealed class LogThrottle(TimeProvider clock)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Whether a line of <paramref name="kind"/> may be written now, and how many of that kind were held back since the last one written.</summary>
    public bool Allow(string kind, out long heldBack)
    {
        DateTimeOffset now = clock.GetUtcNow();
        lock (gate)
        {
            if (!kinds.TryGetValue(kind, out Kind? seen))
            {
                kinds[kind] = new Kind { WrittenAt = now };
                heldBack = 0;
                return true;
            }
            if (now - seen.WrittenAt < Interval)
            {
                seen.HeldBack++;
                heldBack = seen.HeldBack;
                return false;
            }
            heldBack = seen.HeldBack;
            (seen.WrittenAt, seen.HeldBack) = (now, 0);
            return true;
        }
    }

    private sealed class Kind
    {
        public DateTimeOffset WrittenAt { get; set; }

        public long HeldBack { get; set; }
    }
}
