using System.Numerics;

namespace BusDash.Race.Levels;

/// <summary>
/// Where a junction lies on the route: a signal's stop line at <see cref="StopAt"/> metres, a zebra
/// crossing past it, then the cross street square to the route, then the far crossing and the stop line
/// of the oncoming lane. Distances are metres along the route; offsets are metres right of its centre.
/// </summary>
public readonly record struct JunctionPlan(float StopAt)
{
    /// <summary>Width of the cross street's carriageway.</summary>
    public const float CrossWidth = 12f;

    /// <summary>How far each arm of the cross street runs out from the route's kerb.</summary>
    public const float ArmLength = 70f;

    /// <summary>Metres of road before the stop line and after the far one that must run straight, so the cross street meets the route square.</summary>
    public const float StraightApproach = 12f;

    /// <summary>Room kept between a cross street and any other stretch of the route or its fail zones, beyond the pavements.</summary>
    public const float Clearance = 4f;

    /// <summary>Distance of a cross lane's line from the cross street's centre line.</summary>
    public const float CrossLane = CrossWidth / 2 - 3f;

    public float CrossFrom => StopAt + LevelBuilder.PavementWidth;

    public float CrossTo => CrossFrom + CrossWidth;

    public float Centre => CrossFrom + CrossWidth / 2;

    /// <summary>The oncoming lane's stop line, past the far crossing.</summary>
    public float FarStopAt => CrossTo + LevelBuilder.PavementWidth;

    /// <summary>First and last metre of route the junction takes, crossings included.</summary>
    public float From => StopAt - 1f;

    public float To => FarStopAt + 1f;

    public static JunctionPlan For(LevelItem signal) => new(signal.At);

    /// <summary>Whether the route piece about <paramref name="distance"/> lies on the cross street's carriageway.</summary>
    public bool OnCrossStreet(float distance) => distance > CrossFrom - 0.5f && distance < CrossTo + 0.5f;

    /// <summary>Whether the stretch about <paramref name="distance"/> is the junction's, crossings and stop lines included.</summary>
    public bool Covers(float distance) => distance >= From && distance <= To;

    /// <summary>Points along the middle of one arm (side −1 left, +1 right), every few metres from the route's kerb to its end.</summary>
    public IEnumerable<Vector3> Arm(TrackPath path, float half, float side)
    {
        for (float reach = half; reach <= half + ArmLength; reach += TrackPath.Spacing)
            yield return path.At(Centre, side * reach).Point;
    }

    /// <summary>The heading of a car that drives the cross street from side <paramref name="fromSide"/> to the other.</summary>
    public float CrossYaw(TrackPath path, float fromSide) => path.At(Centre).Yaw + (fromSide < 0 ? 90 : -90);
}
