using System.Diagnostics.CodeAnalysis;

namespace BusDash.Engine.Ads;

/// <summary>
/// Where the sandbox networks leave their events, from any thread, each with the real time it is due;
/// the thread that made the queue runs them in <see cref="Drain"/>, in the order they fell due. Work
/// a network started on a worker is joined once its time has come, so what a run sees depends on its
/// clock, not on how fast the machine's workers happened to be.
/// </summary>
public sealed class AdEventQueue
{
    private readonly object gate = new();
    private readonly List<(double Due, long Order, Action Event)> events = [];
    private readonly List<(double Due, Task Work)> workers = [];
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private long posted;

    /// <summary>Events waiting, delivered or not yet due.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return events.Count + workers.Count;
        }
    }

    /// <summary>Leaves <paramref name="ev"/> to be run by the owning thread once the clock reaches <paramref name="due"/>.</summary>
    public void Post(double due, Action ev)
    {
        lock (gate)
            events.Add((due, posted++, ev));
    }

    /// <summary>Runs <paramref name="work"/> on a worker; it is waited for at the first drain at or after <paramref name="due"/>.</summary>
    public void RunOnWorker(double due, Action work)
    {
        Task task = Task.Run(work);
        lock (gate)
            workers.Add((due, task));
    }

    /// <summary>Runs every event due by <paramref name="now"/>, on the thread that made the queue.</summary>
    public void Drain(double now)
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("ad events are delivered on the main thread only");
        JoinDueWorkers(now);
        while (TakeNext(now, out Action? ev))
            ev();
    }

    private void JoinDueWorkers(double now)
    {
        while (true)
        {
            Task work;
            lock (gate)
            {
                int i = workers.Count - 1;
                while (i >= 0 && workers[i].Due > now)
                    i--;
                if (i < 0)
                    return;
                work = workers[i].Work;
                workers.RemoveAt(i);
            }
            work.GetAwaiter().GetResult();
        }
    }

    private bool TakeNext(double now, [NotNullWhen(true)] out Action? ev)
    {
        lock (gate)
        {
            int best = -1;
            for (int i = 0; i < events.Count; i++)
            {
                (double due, long order, _) = events[i];
                if (due <= now && (best < 0 || due < events[best].Due || (due == events[best].Due && order < events[best].Order)))
                    best = i;
            }
            ev = best < 0 ? null : events[best].Event;
            if (best >= 0)
                events.RemoveAt(best);
            return best >= 0;
        }
    }
}
