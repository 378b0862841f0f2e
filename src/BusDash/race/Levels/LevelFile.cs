namespace BusDash.Race.Levels;

/// <summary>
/// One level environment as written in its data file: a route of straights and bends driven from the
/// start, the scenery along it, and the things placed on it by distance from the start.
/// </summary>
public sealed record LevelFile
{
    public string Name { get; init; } = "";

    /// <summary>The look of the streets: "downtown", "suburb", "harbour", "park" or "industrial".</summary>
    public string District { get; init; } = "downtown";

    /// <summary>Seed of the scenery's variety (heights and colours of buildings, trees).</summary>
    public int Seed { get; init; }

    /// <summary>Width of the carriageway, metres.</summary>
    public float RoadWidth { get; init; } = 14f;

    /// <summary>Segments in order: ["straight", length] or ["left"|"right", degrees, radius].</summary>
    public List<List<System.Text.Json.JsonElement>> Route { get; init; } = [];

    public List<LevelItem> Items { get; init; } = [];

    /// <summary>Cars laid along the traffic lane from the start of the route, one per period; none when absent.</summary>
    public TrafficWave? StartTraffic { get; init; }

    /// <summary>Up to three oncoming cars sent from near the finish, one per period; none when absent.</summary>
    public TrafficWave? EndTraffic { get; init; }
}

/// <summary>When a wave of traffic begins and how often it places a car.</summary>
public sealed record TrafficWave
{
    /// <summary>Metres along the route the bus must reach before the wave begins; 0 begins it with the race.</summary>
    public float At { get; init; }

    /// <summary>Seconds between two cars.</summary>
    public float Period { get; init; } = 1f;
}

/// <summary>Something placed on the route: a boost or fail zone, an obstacle, a signal (and the junction it stands at), a traffic spawn point or a scripted-car zone.</summary>
public sealed record LevelItem
{
    /// <summary>"booster", "fail", "obstacle", "signal", "traffic" or "carTrigger".</summary>
    public string Type { get; init; } = "";

    /// <summary>Metres along the route from the start.</summary>
    public float At { get; init; }

    /// <summary>Metres right of the centre line (negative: left).</summary>
    public float Offset { get; init; }

    /// <summary>Fail zones: which side of the road, "left" or "right".</summary>
    public string? Side { get; init; }

    /// <summary>Fail zones: "water" or "site"; signals: "red" or "green".</summary>
    public string? Kind { get; init; }

    /// <summary>Fail zones: metres of road the zone runs along.</summary>
    public float Length { get; init; } = 40f;

    /// <summary>Signals: seconds each colour lasts before the other comes; 0 keeps the signal as it is.</summary>
    public float Cycle { get; init; }

    /// <summary>Signals: seconds between two cars entering each lane of the junction's cross street; 0 leaves it empty.</summary>
    public float CrossTraffic { get; init; }
}
