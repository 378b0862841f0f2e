/*
 * Builds a plain-text snapshot of the ad system from the current AdController and AdManager,
 * changing neither. Describe writes the sections in a fixed order and leaves out or replaces those
 * whose source is missing, so it can be called before the networks exist. AdDebugPage also calls
 * Network by itself and finds sections of the full text by their first words, so a change of
 * wording or order here affects that page.
 */
using System.Globalization;
using System.Text;
using BusDash.Engine.Ads;
using BusDash.Engine.Core;

namespace BusDash.Framework;

/// <summary>The mediation debugger's text: each network's state and settings, the rotations, the gap, the pending video and the last ad events.</summary>
public static class AdDebugReport
{
    public static string Describe(GameEngine engine)
    {
        var text = new StringBuilder();
        text.AppendLine("MEDIATION DEBUGGER");
        AdController? ads = AdController.instance;
        if (ads?.Networks is SandboxAds networks)
        {
            foreach (SandboxNetwork network in new SandboxNetwork[] { networks.Admob, networks.IronSource, networks.Vendor })
                text.AppendLine(Network(network));
            text.AppendLine(Invariant($"identifiers: AdMob app {networks.Admob.AppId}, IronSource key {networks.IronSource.AppKey} (tracks network state: {(networks.IronSource.TracksNetworkState ? "yes" : "no")}), vendor game {networks.Vendor.GameId}"));
            text.AppendLine(Invariant($"events queued: {networks.Events.Pending}; application paused: {(networks.IronSource.ApplicationPaused ? "yes" : "no")}"));
        }
        else
        {
            text.AppendLine("no ad networks in this run");
        }
        if (AdManager.instance is AdManager ad)
        {
            text.AppendLine(Rotation("interstitial rotation", ad.RotationAdsList, ad.AdIndexAtRAdsList));
            text.AppendLine(Rotation("video rotation", ad.RotationVideoAdsList, ad.AdIndexAtVideoRAdsList));
            // Shown at 100 s with a delay of 30, the gap has 17.5 s left at 112.5 s. After 130 s
            // the value is negative and is printed as 0.0.
            double left = ad.LastAdShownTime + ad.AdDelay - engine.Clock.Time;
            text.AppendLine(Invariant($"interstitial gap: {Math.Max(0, left):0.0} s left of {ad.AdDelay} s"));
            // Numeric parts go through Invariant one by one, because a concatenation is already a
            // plain string and can no longer be formatted by culture.
            text.AppendLine("pending callback: " + (ad.RewardSuccessEvent is null ? "none" : "a page waits")
                + Invariant($"; dispatcher reward: {ad.VideoRewardCoins} ({ad.VideoRewardType})")
                + "; video showing: " + (ads?.IsRewardVideoRequested == true ? "yes" : "no"));
        }
        // Written even when no events follow, as the page uses this exact line to find where the
        // state section ends.
        text.AppendLine("last ad events:");
        foreach ((double time, string line) in ads?.Events.Lines ?? [])
            text.AppendLine(Invariant($"{time,8:0.00}  {line}"));
        return text.ToString();
    }

    public static string Network(SandboxNetwork n)
    {
        string state = $"{n.Name}: {(n.Initialized ? "initialised" : "not initialised")}, loading {n.Loading}, {(n.HasAdvertReady ? "ready" : "not ready")}, "
            + $"{(n.Showing ? "showing" : "not showing")}, last error {(n.LastError.Length == 0 ? "none" : n.LastError)}";
        AdNetworkSettings s = n.Settings;
        // The leading "; " is the mark at which the page breaks the text into two lines.
        return state + Invariant($"; fill {s.FillRate:0.00}, latency {s.LoadSeconds:0.00} s, fail at load {s.LoadFailureRate:0.00}, fail at show {s.ShowFailureRate:0.00}");
    }

    /// <summary>
    /// A position outside the list, or an empty list, prints as "empty" and does not throw; the
    /// position itself is printed unchanged.
    /// </summary>
    private static string Rotation(string name, List<int> rotation, int position) =>
        $"{name}: [{string.Join(", ", rotation)}] at position {position} ({Code(position >= 0 && position < rotation.Count ? rotation[position] : AdManager.EmptySlot)})";

    private static string Code(int code) => code switch
    {
        AdManager.IronSourceAd => "IronSource",
        AdManager.AdMobAd => "AdMob",
        AdManager.VendorAd => "Vendor",
        _ => "empty",
    };

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given, so 0.5 prints as
    /// 0.50 even where the system uses a decimal comma.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
