namespace BusDash.Engine.Ads;

/// <summary>
/// How a sandbox ad network behaves: how often a load fills, how long it takes, and how often a load
/// or a show fails outright. Read from the deployment file; changeable while the game runs.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of loads (0–1) that come back with an advert; the rest report no fill.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Seconds of real time a load takes.</summary>
    public double LoadSeconds { get; set; } = 0.5;

    /// <summary>Share of loads (0–1) that fail with an error.</summary>
    public double LoadFailureRate { get; set; }

    /// <summary>Share of shows (0–1) that fail although an advert was ready.</summary>
    public double ShowFailureRate { get; set; }

    public AdNetworkSettings Copy() => this with { };
}
