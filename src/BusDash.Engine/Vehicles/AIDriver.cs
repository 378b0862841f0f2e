using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;

namespace BusDash.Engine.Vehicles;

/// <summary>
/// Drives a <see cref="VehicleController"/> along a waypoint track: it steers at a point a speed-dependent
/// distance ahead on the track, slows for the bends it sees coming and keeps its distance from vehicles
/// in its path, never above <see cref="maxSpeed"/>. It stands while the race of its scene says so
/// (<see cref="IRaceRules.IsStopped"/>).
/// </summary>
public sealed class AIDriver : Component
{
    /// <summary>Where its sight rays start across its width: the centre, then the left and right edges.</summary>
    /// <remarks>A kept array: a span of constants is made from a field token, which unoptimised code turns into a new object at every call.</remarks>
    private static readonly float[] RaySides = [0f, -1f, 1f];

    public WaypointContainer? waypointsContainer;

    /// <summary>Whether the race's <see cref="IRaceRules.IsStopped"/> applies to it; a driver standing in for the player drives on.</summary>
    public bool HaltsWithRace = true;

    /// <summary>Top speed in km/h.</summary>
    public float maxSpeed = 90f;

    /// <summary>Sideways acceleration it is willing to take in bends, m/s².</summary>
    public float CorneringAcceleration = 6.5f;

    public int currentWaypoint;

    /// <summary>Metres right of the track line to keep to (negative: left), so two drivers can share a road.</summary>
    public float LaneOffset;

    /// <summary>How far ahead it watches for vehicles in its path, metres; 0 watches nothing.</summary>
    public float SightDistance = 70f;

    /// <summary>Half the width of the path it watches, metres either side of its centre line.</summary>
    public float SightHalfWidth = 1.3f;

    /// <summary>Room it leaves to a vehicle ahead when it has to stop behind it, metres from its own centre.</summary>
    public float StandOff = 10f;

    /// <summary>Braking it plans with when a vehicle ahead is slower, m/s².</summary>
    public float FollowDeceleration = 4f;

    /// <summary>Seconds of standing still (while it wants to move) before it backs off an obstacle.</summary>
    public float StuckSeconds = 2f;

    /// <summary>How far it moves over to pass a vehicle that stands in its way, metres.</summary>
    public float PassOffset = 2.6f;

    /// <summary>How far it watches straight on, along its heading and across its own width, besides along its track, metres.</summary>
    private const float NoseSight = 20f;

    /// <summary>Room it leaves, from its own centre, to a vehicle straight on: about its nose, since its line may still turn it away.</summary>
    private const float NoseStandOff = 7f;

    /// <summary>Angle between its heading and its aim point, degrees, at which it turns the wheel to full lock.</summary>
    private const float FullLockAngle = 18f;

    private float stuckFor;
    private float heldFor;
    private Rigidbody? passing;
    private float passSide;
    private float reversingFor;

    public VehicleController? Vehicle => GameObject.GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        if (waypointsContainer is not null && waypointsContainer.waypoints.Count > 0)
            currentWaypoint = waypointsContainer.Nearest(Transform.Position);
    }

    protected override void OnDisable()
    {
        if (Vehicle is VehicleController v)
            (v.Throttle, v.Brake, v.Steer) = (0, 1, 0);
    }

    protected internal override void FixedUpdate()
    {
        if (Vehicle is not VehicleController vehicle || waypointsContainer is not { waypoints.Count: > 1 } track)
            return;
        if (HaltsWithRace && Services.TryGet(out IRaceRules? race) && race.IsStopped(this))
        {
            (vehicle.Throttle, vehicle.Brake, vehicle.Steer) = (0, 1, 0);
            return;
        }
        List<Transform> points = track.waypoints;
        Vector3 position = Transform.Position;
        while (currentWaypoint < points.Count - 1 && IsBehind(points[currentWaypoint].Position, position))
            currentWaypoint++;
        float speed = vehicle.ForwardSpeed;
        Vector3 aim = Aim(points, position, Math.Clamp(MathF.Abs(speed) * 0.6f, 8f, 18f));

        Vector3 forward = Transform.Forward with { Y = 0 };
        Vector3 toAim = (aim - position) with { Y = 0 };
        float angle = SignedAngle(forward, toAim);
        vehicle.Steer = Math.Clamp(angle / FullLockAngle, -1, 1);

        float target = MathF.Min(maxSpeed / 3.6f, BendSpeed(points, position, forward, MathF.Max(25f, speed * 2.2f)));
        target = MathF.Min(target, FollowingSpeed(points, position, speed));
        if (currentWaypoint >= points.Count - 1 && Vector3.Distance(position, points[^1].Position) < 4f)
            target = 0;
        if (BackingOff(vehicle, speed, target, angle))
            return;
        float error = target - speed;
        vehicle.Throttle = Math.Clamp(error * 0.35f, -1, 1);
        vehicle.Brake = error < -3f ? Math.Clamp(-error * 0.15f, 0, 1) : 0;
    }

    /// <summary>When it has stood still against something for a while, it reverses with the wheel turned the other way.</summary>
    private bool BackingOff(VehicleController vehicle, float speed, float target, float angle)
    {
        float dt = Engine.Physics.FixedDeltaTime;
        if (reversingFor > 0)
        {
            reversingFor -= dt;
            (vehicle.Throttle, vehicle.Brake, vehicle.Steer) = (-1, 0, -Math.Clamp(angle / FullLockAngle, -1, 1));
            return true;
        }
        stuckFor = target > 2 && MathF.Abs(speed) < 0.5f ? stuckFor + dt : 0;
        if (stuckFor < StuckSeconds)
            return false;
        (stuckFor, reversingFor) = (0, 1.5f);
        return true;
    }

    /// <summary>The point <paramref name="distance"/> metres ahead on the track, moved to its lane and to the side it passes a standing vehicle on.</summary>
    private Vector3 Aim(List<Transform> points, Vector3 position, float distance)
    {
        Vector3 aim = PointAhead(points, position, distance);
        float offset = LaneOffset + (passing is null ? 0 : passSide * PassOffset);
        if (offset != 0 && currentWaypoint + 1 < points.Count)
        {
            Vector3 along = (points[currentWaypoint + 1].Position - points[currentWaypoint].Position) with { Y = 0 };
            if (along.LengthSquared() > 1e-4f)
                aim += Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * offset;
        }
        return aim;
    }

    /// <summary>
    /// The speed that still lets it stop or fall in behind the nearest vehicle on the way it is about to
    /// drive: it looks straight on and along its own line through the bends (its centre and both edges), and sees only
    /// things that move or could, not the buildings beside a bend. A vehicle that has stood in its way
    /// for a while is passed on the other side.
    /// </summary>
    private float FollowingSpeed(List<Transform> points, Vector3 position, float speed)
    {
        if (SightDistance <= 0)
            return float.MaxValue;
        Rigidbody? own = GameObject.GetComponent<Rigidbody>();
        float best = float.MaxValue, travelled = 0;
        Rigidbody? blocker = null;
        void Look(Vector3 from, Vector3 direction, float length, float halfWidth, float standOff)
        {
            var right = new Vector3(direction.Z, 0, -direction.X);
            foreach (float side in RaySides)
            {
                if (!Engine.Physics.Raycast(from + right * (side * halfWidth), direction, out RaycastHit hit, length, ignore: own)
                    || hit.Collider.AttachedRigidbody is not Rigidbody other || other == passing)
                    continue;
                float ahead = MathF.Max(0, Vector3.Dot(other.Velocity, direction));
                float room = travelled + hit.Distance - standOff;
                float allowed = room <= 0 ? 0.5f * ahead : MathF.Sqrt(ahead * ahead + 2 * FollowDeceleration * room);
                if (allowed < best)
                    (best, blocker) = (allowed, other);
            }
        }

        // Straight on first: coming out of a bend its line already turns away from a vehicle that its body is still heading for.
        Vector3 heading = Transform.Forward with { Y = 0 };
        if (heading.LengthSquared() > 1e-6f)
        {
            float halfWidth = GameObject.GetComponent<BoxCollider>() is BoxCollider body ? body.Size.X / 2 : SightHalfWidth;
            Look(position, Vector3.Normalize(heading), NoseSight, halfWidth, NoseStandOff);
        }
        Vector3 from = position;
        foreach (float reach in (ReadOnlySpan<float>)[12f, 30f, SightDistance])
        {
            Vector3 to = Aim(points, position, reach);
            Vector3 chord = (to - from) with { Y = 0 };
            float length = chord.Length();
            if (length < 0.5f)
                break;
            Look(from, chord / length, length, SightHalfWidth, StandOff);
            (travelled, from) = (travelled + length, to);
        }
        WatchForStandingBlocker(blocker, position, speed);
        return best;
    }

    private void WatchForStandingBlocker(Rigidbody? blocker, Vector3 position, float speed)
    {
        Vector3 forward = Transform.Forward with { Y = 0 };
        if (passing is not null)
        {
            Vector3 to = (passing.Transform.Position - position) with { Y = 0 };
            if (Vector3.Dot(to, forward) < -PassOffset * 3 || to.Length() > SightDistance)
                passing = null;
        }
        bool held = blocker is not null && MathF.Abs(speed) < 1f && blocker.Velocity.Length() < 0.3f;
        heldFor = held ? heldFor + Engine.Physics.FixedDeltaTime : 0;
        if (heldFor < StuckSeconds || blocker is null)
            return;
        Vector3 toBlocker = (blocker.Transform.Position - position) with { Y = 0 };
        var right = new Vector3(forward.Z, 0, -forward.X);
        float away = Vector3.Dot(toBlocker, right) > 0 ? -1 : 1;
        heldFor = 0;
        foreach (float side in (ReadOnlySpan<float>)[away, -away])
        {
            if (!SomethingAlongside(position + right * (side * PassOffset), forward, blocker))
            {
                (passing, passSide) = (blocker, side);
                return;
            }
        }
    }

    /// <summary>Whether a vehicle other than <paramref name="blocker"/> stands in the way it would pass along.</summary>
    private bool SomethingAlongside(Vector3 from, Vector3 forward, Rigidbody blocker)
    {
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        Rigidbody? own = GameObject.GetComponent<Rigidbody>();
        foreach (float side in RaySides)
        {
            if (Engine.Physics.Raycast(from + right * (side * SightHalfWidth) - forward * PassOffset * 2, forward, out RaycastHit hit, PassOffset * 12, ignore: own)
                && hit.Collider.AttachedRigidbody is Rigidbody other && other != blocker)
                return true;
        }
        return false;
    }

    private bool IsBehind(Vector3 waypoint, Vector3 position)
    {
        Vector3 forward = Transform.Forward with { Y = 0 };
        Vector3 to = (waypoint - position) with { Y = 0 };
        return to.Length() < 6f || Vector3.Dot(to, forward) < 0 && to.Length() < 25f;
    }

    private Vector3 PointAhead(List<Transform> points, Vector3 from, float distance)
    {
        Vector3 last = from;
        float left = distance;
        for (int i = currentWaypoint; i < points.Count; i++)
        {
            Vector3 p = points[i].Position;
            float step = Vector3.Distance(last with { Y = 0 }, p with { Y = 0 });
            if (step >= left)
                return last + (p - last) * (left / MathF.Max(step, 1e-3f));
            left -= step;
            last = p;
        }
        return points[^1].Position;
    }

    /// <summary>The speed at which the sharpest heading change within <paramref name="range"/> metres can be taken.</summary>
    private float BendSpeed(List<Transform> points, Vector3 from, Vector3 forward, float range)
    {
        float best = float.MaxValue;
        Vector3 last = from;
        Vector3 heading = forward;
        float travelled = 0;
        for (int i = currentWaypoint; i < points.Count - 1 && travelled < range; i++)
        {
            Vector3 a = points[i].Position, b = points[i + 1].Position;
            travelled += Vector3.Distance(last, a);
            last = a;
            Vector3 segment = (b - a) with { Y = 0 };
            if (segment.LengthSquared() < 1e-4f)
                continue;
            float turn = MathF.Abs(SignedAngle(heading, segment)) * MathF.PI / 180f;
            float length = segment.Length();
            if (turn > 0.05f)
            {
                float radius = MathF.Max(length, 4f) / turn;
                best = MathF.Min(best, MathF.Sqrt(CorneringAcceleration * radius) + travelled * 0.35f);
            }
            heading = segment;
        }
        return best;
    }

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f)
            return 0;
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * 180f / MathF.PI;
        return ((d % 360f) + 540f) % 360f - 180f;
    }
}
