namespace BusDash.Engine.Render;

/// <summary>
/// How far out a camera stands along its boom, the line from what it looks at to where it would stand,
/// as a share of that line. A solid coming into the way brings the camera in at once to just short of
/// it (a camera left behind it would look from inside it or through it); once the way clears the camera
/// goes back out on a critically damped spring, which starts from rest and comes to rest without
/// overshooting, so it neither jumps out nor swings.
/// </summary>
public sealed class CameraBoom
{
    private float speed;
    private bool placed;

    /// <summary>The spring's rate, per second: the camera is back out within about a second.</summary>
    public float OutRate { get; set; } = 6f;

    /// <summary>The share of the boom the camera stands at, from 0 (at what it looks at) to 1 (where it would stand).</summary>
    public float Reach { get; private set; } = 1;

    /// <summary>Moves the camera along the boom by <paramref name="dt"/> seconds, given what the boom meets now.</summary>
    public float Follow(SolidCast cast, float dt)
    {
        float limit = cast.Clear;
        if (!placed || limit <= Reach)
        {
            (Reach, speed, placed) = (limit, 0, true);
        }
        else
        {
            float offset = Reach - limit, push = speed + OutRate * offset;
            float fade = MathF.Exp(-OutRate * dt);
            (Reach, speed) = (limit + (offset + push * dt) * fade, (speed - OutRate * push * dt) * fade);
            if (Reach > limit)
                (Reach, speed) = (limit, 0);
        }
        // Out of whatever its inner end stands in, unless that would take it past a solid further on.
        if (Reach < cast.Leaves)
            (Reach, speed) = (MathF.Min(cast.Leaves, limit), 0);
        return Reach;
    }
}
