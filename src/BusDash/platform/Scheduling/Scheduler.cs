namespace BusDash.Platform;

/// <summary>
/// Delayed and repeating calls addressed by method name on the component that scheduled them.
/// Due calls run in order of due time, on the clock handed in; a call scheduled while the
/// scheduler runs waits for the next frame.
/// </summary>
public sealed class Scheduler
{
    private readonly IClock clock;
    private readonly DebugLog log;
    private readonly List<Entry> entries = [];
    private long sequence;
    private long updateFence;

    /// <summary>Frame times are sums of fractions; a call due within this much of now counts as due.</summary>
    internal const double DueTolerance = 1e-6;

    public Scheduler(IClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => entries.Count;

    /// <summary>Schedules <paramref name="methodName"/> of <paramref name="owner"/>; a repeat rate makes it repeat.</summary>
    public void Schedule(Component owner, string methodName, float delay, float? repeatRate)
    {
        Action? action = MethodLookup.FindAction(owner, methodName);
        if (action is null)
        {
            log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (repeatRate is float rate && !(rate > 0))
        {
            log.Error($"InvokeRepeating {owner.GetType().Name}.{methodName}: the repeat rate must be above 0.");
            return;
        }
        Insert(new Entry(owner, methodName, action, clock.Now + Math.Max(0, delay), repeatRate, ++sequence));
    }

    public void Cancel(Component owner, string methodName) =>
        entries.RemoveAll(e => e.Owner == owner && e.Name == methodName);

    public void CancelAll(Component owner) => entries.RemoveAll(e => e.Owner == owner);

    public bool IsScheduled(Component owner, string methodName) =>
        entries.Exists(e => e.Owner == owner && e.Name == methodName);

    /// <summary>Runs every call that is due by now; repeating calls catch up missed periods.</summary>
    public void Update()
    {
        updateFence = sequence;
        double now = clock.Now + DueTolerance;
        while (NextDue(now) is Entry entry)
        {
            entries.Remove(entry);
            if (entry.RepeatRate is float rate)
                Insert(entry with { Due = entry.Due + rate });
            try
            {
                entry.Action();
            }
            catch (Exception e)
            {
                log.Error($"Invoked {entry.Owner.GetType().Name}.{entry.Name} failed: {e}");
            }
        }
    }

    private Entry? NextDue(double now)
    {
        foreach (Entry e in entries)
        {
            if (e.Due > now)
                return null;
            if (e.Sequence <= updateFence)
                return e;
        }
        return null;
    }

    private void Insert(Entry entry)
    {
        int i = entries.FindIndex(e => e.Due > entry.Due);
        entries.Insert(i < 0 ? entries.Count : i, entry);
    }

    private sealed record Entry(Component Owner, string Name, Action Action, double Due, float? RepeatRate, long Sequence);
}
