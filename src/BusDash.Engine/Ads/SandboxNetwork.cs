using BusDash.Engine.Core;

namespace BusDash.Engine.Ads;

/// <summary>
/// What the three sandbox networks share: loads that take their configured time on the real clock and
/// fill, miss or fail by their configured shares (the dice are thrown on the main thread, the load's
/// work runs on a worker), shows through the presenter that may fail by their share, and events that
/// reach their listeners only through the main thread's event queue.
/// </summary>
public abstract class SandboxNetwork
{
    private readonly AdEventQueue events;
    private readonly IClock clock;
    private readonly IAdPresenter presenter;
    private readonly Random random;

    protected SandboxNetwork(string name, AdNetworkSettings settings, SandboxAdsContext context)
    {
        Name = name;
        Settings = settings.Copy();
        events = context.Events;
        clock = context.RealClock;
        presenter = context.Presenter;
        random = new Random(context.Seed + name.Length);
    }

    public string Name { get; }

    /// <summary>This network's behaviour; changes apply to the next load or show.</summary>
    public AdNetworkSettings Settings { get; }

    public bool Initialized { get; protected set; }

    /// <summary>Loads under way.</summary>
    public int Loading { get; private set; }

    public bool Showing { get; private set; }

    public string LastError { get; private set; } = "";

    /// <summary>Whether an advert is ready for the network's debugger line; each network knows its own stock.</summary>
    public abstract bool HasAdvertReady { get; }

    protected double Now => clock.Now;

    /// <summary>Starts a load that ends, on the main thread, in <paramref name="filled"/> or <paramref name="failed"/> with the reason.</summary>
    protected void StartLoad(Action filled, Action<string> failed)
    {
        Loading++;
        double due = clock.Now + Settings.LoadSeconds;
        bool fails = random.NextDouble() < Settings.LoadFailureRate;
        bool fills = !fails && random.NextDouble() < Settings.FillRate;
        string problem = fails ? "injected load failure" : "no fill";
        events.RunOnWorker(due, () => events.Post(due, () =>
        {
            Loading--;
            if (fills)
                filled();
            else
                Fail(failed, problem);
        }));
    }

    /// <summary>Puts an advert on screen; when it cannot, <paramref name="failed"/> follows on the main thread and the result is false.</summary>
    protected bool StartShow(bool rewardedVideo, Action opened, Action clicked, Action rewarded, Action closed, Action<string> failed)
    {
        string? problem = random.NextDouble() < Settings.ShowFailureRate ? "injected show failure" : null;
        if (problem is null)
        {
            var ad = new AdPresentation(Name, rewardedVideo, () => Deliver(opened), () => Deliver(clicked), () => Deliver(rewarded), () =>
            {
                Showing = false;
                Deliver(closed);
            });
            if (presenter.Present(ad))
                Showing = true;
            else
                problem = "another advert is on screen";
        }
        if (problem is null)
            return true;
        events.Post(clock.Now, () => Fail(failed, problem));
        return false;
    }

    /// <summary>Hands an event to the main thread's queue, due now.</summary>
    protected void Deliver(Action ev) => events.Post(clock.Now, ev);

    private void Fail(Action<string> failed, string problem)
    {
        LastError = problem;
        failed(problem);
    }
}

/// <summary>What every sandbox network of one game is given: the main thread's event queue, the real clock, the presenter and a seed.</summary>
public sealed record SandboxAdsContext(AdEventQueue Events, IClock RealClock, IAdPresenter Presenter, int Seed);
