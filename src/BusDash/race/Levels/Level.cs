namespace BusDash.Race;

/// <summary>A level file read and checked: the route laid out, the items known to fit on it.</summary>
public sealed record Level(int Number, LevelFile File, TrackPath Path)
{
    public const float MinRadius = 12f;
    public const float MaxSegmentLength = 2000f;

    /// <summary>Where the route's finish zone stands, metres from the start.</summary>
    public float FinishAt => Path.Length - 14f;
}
