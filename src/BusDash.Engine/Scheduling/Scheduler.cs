using BusDash.Engine.Core;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Scheduling;

/// <summary>
/// Delayed and repeating calls addressed by method name on the component that scheduled them.
/// Due calls run in order of due time, on the clock handed in; a call scheduled while the
/// scheduler runs waits for the next frame. A repeating call keeps its entry, so repeats allocate nothing.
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

    /// <summary>When the next call falls due, on the scheduler's clock; null while none is scheduled.</summary>
    public double? NextDueAt => entries.Count > 0 ? entries[0].Due : null;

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

    public void Cancel(Component owner, string methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner == owner && entries[i].Name == methodName)
                entries.RemoveAt(i);
        }
    }

    public void CancelAll(Component owner)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner == owner)
                entries.RemoveAt(i);
        }
    }

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (Entry e in entries)
        {
            if (e.Owner == owner && e.Name == methodName)
                return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due by now; repeating calls catch up missed periods.</summary>
    public void Update()
    {
        updateFence = sequence;
        double now = clock.Now + DueTolerance;
        while (NextDue(now) is Entry entry)
        {
            entries.Remove(entry);
            if (entry.RepeatRate is float rate)
            {
                entry.Due += rate;
                Insert(entry);
            }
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
        int i = 0;
        while (i < entries.Count && entries[i].Due <= entry.Due)
            i++;
        entries.Insert(i, entry);
    }

    private sealed class Entry(Component owner, string name, Action action, double due, float? repeatRate, long sequence)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public float? RepeatRate { get; } = repeatRate;

        public long Sequence { get; } = sequence;
    }
}
