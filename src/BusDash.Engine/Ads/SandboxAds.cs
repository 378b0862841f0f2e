using BusDash.Engine.Core;

namespace BusDash.Engine.Ads;

/// <summary>The three sandbox ad networks of one game and the queue through which their events reach the main thread.</summary>
public sealed class SandboxAds
{
    private readonly IClock realClock;

    public SandboxAds(AdSandboxSettings settings, IClock realClock, IAdPresenter presenter, int seed)
    {
        this.realClock = realClock;
        var context = new SandboxAdsContext(Events, realClock, presenter, seed);
        Admob = new AdmobSdk(settings.Admob, context);
        IronSource = new IronSourceSdk(settings.IronSource, context);
        Vendor = new VendorAdsSdk(settings.Vendor, context);
    }

    public AdEventQueue Events { get; } = new();

    public AdmobSdk Admob { get; }

    public IronSourceSdk IronSource { get; }

    public VendorAdsSdk Vendor { get; }

    /// <summary>Delivers every event that is due; runs once a frame on the main thread.</summary>
    public void Pump()
    {
        IronSource.Tick();
        Vendor.Tick();
        Events.Drain(realClock.Now);
    }
}
