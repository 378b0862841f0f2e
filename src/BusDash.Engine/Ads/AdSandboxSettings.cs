/*
 * Turns "ads-…" key and value pairs into settings for the three sandbox networks. TryApply handles
 * one pair at a time: an identifier key replaces a string, while a network key is split into a
 * network and a setting, and its number is checked against a range. An accepted value leaves a new
 * record in the caller's ref variable; a refused one returns a message and leaves that variable as
 * it was.
 */
using System.Globalization;

namespace BusDash.Engine.Ads;

/// <summary>The deployment's choices for the three sandbox ad networks: their identifiers and behaviour.</summary>
public sealed record AdSandboxSettings
{
    public const string KeyPrefix = "ads-";

    public string AdmobAdUnitId { get; init; } = "sandbox-admob-interstitial";

    public string AdmobRewardId { get; init; } = "sandbox-admob-rewarded";

    public string VendorGameId { get; init; } = "sandbox-vendor-game";

    public string IronSourceAppKey { get; init; } = "5f1e0b2a";

    public AdNetworkSettings Admob { get; init; } = new();

    public AdNetworkSettings IronSource { get; init; } = new();

    public AdNetworkSettings Vendor { get; init; } = new();

    public const string Template = """
        # ads-admob-unit, ads-admob-reward-unit, ads-vendor-game-id, ads-ironsource-key
        #                    the ad networks' identifiers
        # ads-NETWORK-fill, ads-NETWORK-latency, ads-NETWORK-fail-load, ads-NETWORK-fail-show
        #                    NETWORK is admob, ironsource or vendor: the share of loads that fill (0-1),
        #                    the seconds a load takes, the shares of loads and of shows that fail (0-1)
        """;

    /// <summary>Applies one "ads-…" line; gives the problem, or null when the value was taken.</summary>
    public static string? TryApply(ref AdSandboxSettings settings, string key, string value)
    {
        if (key is "ads-admob-unit" or "ads-admob-reward-unit" or "ads-vendor-game-id" or "ads-ironsource-key")
        {
            if (value.Length == 0)
                return $"{key} is empty";
            settings = key switch
            {
                "ads-admob-unit" => settings with { AdmobAdUnitId = value },
                "ads-admob-reward-unit" => settings with { AdmobRewardId = value },
                "ads-vendor-game-id" => settings with { VendorGameId = value },
                _ => settings with { IronSourceAppKey = value },
            };
            return null;
        }
        // "ads-admob-fail-load" splits into ads, admob, fail and load; joining everything from the
        // third part gives back "fail-load". A key such as "ads-admob" has two parts and is
        // refused.
        string[] parts = key.Split('-');
        if (parts.Length < 3)
            return $"unknown key '{key}'";
        AdNetworkSettings? network = parts[1] switch
        {
            "admob" => settings.Admob,
            "ironsource" => settings.IronSource,
            "vendor" => settings.Vendor,
            _ => null,
        };
        string setting = string.Join('-', parts[2..]);
        if (network is null || setting is not ("fill" or "latency" or "fail-load" or "fail-show"))
            return $"unknown key '{key}'";
        double max = setting == "latency" ? 600 : 1;
        // Written as !(number >= 0) so that NaN, which fails every comparison, is refused along
        // with negatives. The invariant culture makes "0.5" read alike on every machine.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) || !(number >= 0) || number > max)
            return $"{key} must be a number between 0 and {max}, not '{value}'";
        // The with expressions copy only references, so records can share one AdNetworkSettings.
        // Changing a copy keeps earlier records as they were.
        AdNetworkSettings changed = network.Copy();
        switch (setting)
        {
            case "fill":
                changed.FillRate = number;
                break;
            case "latency":
                changed.LoadSeconds = number;
                break;
            case "fail-load":
                changed.LoadFailureRate = number;
                break;
            // Only fail-show can arrive here, as other names were refused above.
            default:
                changed.ShowFailureRate = number;
                break;
        }
        settings = parts[1] switch
        {
            "admob" => settings with { Admob = changed },
            "ironsource" => settings with { IronSource = changed },
            _ => settings with { Vendor = changed },
        };
        return null;
    }
}
