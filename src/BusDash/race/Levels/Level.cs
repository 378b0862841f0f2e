namespace BusDash.Race.Levels;

/// <summary>A level file read and checked: the route laid out, the items known to fit on it.</summary>
public sealed record Level(int Number, LevelFile File, TrackPath Path)
{
    public const float MinRadius = 12f;
    public const float MaxSegmentLength = 2000f;

    /// <summary>Straight road laid on past the end of every route, so traffic that outruns the bus still has road ahead of it.</summary>
    public const float RunOut = 200f;

    /// <summary>Where the route's finish zone stands, metres from the start.</summary>
    public float FinishAt => Path.Length - RunOut - 14f;
}
