/*
 * Runs a 2D physics world beside the 3D transforms and keeps the two in agreement. Attaching only
 * queues work, which BuildPending carries out before a step or a ray cast, while detaching removes
 * fixtures at once. Simulate cuts frame time into fixed steps; each Step copies moved transforms
 * into bodies, runs FixedUpdate and tyre forces, advances the world, writes poses back and then
 * delivers the contact events queued by the callbacks. A collider under an enabled rigid body
 * becomes a fixture of that body; otherwise it gets a static body of its own.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BusDash.Platform;

/// <summary>
/// The engine's physics on the ground plane. It steps in fixed steps from an accumulator of scaled
/// time (none while the time scale is 0), builds bodies and shapes for enabled rigid bodies and
/// colliders between steps, and delivers contact events after each step, when the world may change again.
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    /// <summary>
    /// At the default step length, eight steps cover about 0.133 s of game time in a frame.
    /// </summary>
    private const int MaxStepsPerFrame = 8;

    private readonly World world = new(AVector2.Zero);
    private readonly GameEngine engine;
    /// <summary>
    /// Kept symmetric by IgnoreLayerCollision, so ApplyFilter needs to read only one row.
    /// </summary>
    private readonly bool[,] ignored = new bool[LayerCount, LayerCount];
    private readonly HashSet<Collider> toAttach = [];
    private readonly HashSet<Rigidbody> bodies = [];
    private readonly Dictionary<Collider, Body> stillBodies = [];
    /// <summary>
    /// The transform version last seen for each static collider, which lets SyncFromTransforms skip
    /// those that have not changed.
    /// </summary>
    private readonly Dictionary<Collider, long> stillVersions = [];
    /// <summary>
    /// Filled by the contact callbacks and emptied by DeliverEvents.
    /// </summary>
    private readonly List<(Collider Self, Collider Other, ContactKind Kind, Vector3 RelativeVelocity)> events = [];
    private double accumulator;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    private enum ContactKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>Seconds of game time one physics step covers.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>How far into the next step the clock is, from 0 to 1; drawing interpolates with it.</summary>
    public float StepFraction => (float)(accumulator / FixedDeltaTime);

    /// <summary>Stops (or lets again) the contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ignored[layerA, layerB] = ignored[layerB, layerA] = ignore;
        // Existing fixtures carry masks worked out earlier, so they are refreshed here; colliders
        // still waiting get theirs in AddFixture.
        foreach (Collider c in stillBodies.Keys.Concat(bodies.SelectMany(b => AttachedColliders(b))))
        {
            if (c.Fixture is not null)
                ApplyFilter(c.Fixture, c.GameObject.Layer);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => ignored[layerA, layerB];

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on the layers in
    /// <paramref name="layerMask"/>, passing through the colliders of <paramref name="ignore"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        // Colliders attached since the last step have no fixture yet and would be missed by the
        // ray without this.
        BuildPending();
        hit = default;
        Vector3 flat = direction with { Y = 0 };
        // A ray with almost no horizontal part (under 0.0001 long) has no direction on the plane,
        // and normalising a zero vector would give NaN.
        if (flat.LengthSquared() < 1e-8f || maxDistance <= 0)
            return false;
        flat = Vector3.Normalize(flat);
        AVector2 from = PlaneMath.ToPlane(origin), to = PlaneMath.ToPlane(origin + flat * maxDistance);
        Collider? best = null;
        float bestFraction = 1f;
        AVector2 bestPoint = default;
        world.RayCast((fixture, point, normal, fraction) =>
        {
            // Returning -1 makes the world skip this fixture and carry on along the full ray. A
            // collider on layer 3 passes the mask test only if bit 8 is set.
            if (fixture.Tag is not Collider c || (!hitTriggers && c.IsTrigger) || (layerMask & (1 << c.GameObject.Layer)) == 0 || (ignore is not null && c.AttachedRigidbody == ignore))
                return -1f;
            if (fraction < bestFraction || best is null)
                (best, bestFraction, bestPoint) = (c, fraction, point);
            // Returning the fraction shortens the ray to this hit, so fixtures farther away drop
            // out of the search.
            return fraction;
        }, from, to);
        if (best is null)
            return false;
        // The fraction is a share of the whole ray: 0.25 with a maximum of 20 gives a distance of
        // 5. The plane has no height, so the point takes the origin's.
        hit = new RaycastHit(best, PlaneMath.ToWorld(bestPoint, origin.Y), bestFraction * maxDistance);
        return true;
    }

    internal void Attach(Collider collider) => toAttach.Add(collider);

    internal void Attach(Rigidbody body)
    {
        // Colliders below may already have static bodies or belong to a rigid body higher up, so
        // each is taken off and queued to find its owner again.
        bodies.Add(body);
        foreach (Collider c in CollidersUnder(body.GameObject))
            Rehome(c);
    }

    internal void Detach(Collider collider)
    {
        toAttach.Remove(collider);
        RemoveFixture(collider);
    }

    internal void Detach(Rigidbody body)
    {
        bodies.Remove(body);
        // Copied to a list because Rehome removes fixtures from the very collection being read. It
        // must run while the body still exists, since the colliders are found through its
        // fixtures.
        foreach (Collider c in AttachedColliders(body).ToList())
            Rehome(c);
        if (body.Body is Body b)
            world.Remove(b);
        body.Body = null;
    }

    /// <summary>One frame's share of physics: fixed steps while the accumulator holds them.</summary>
    internal void Simulate(double scaledDelta, List<Component> live)
    {
        if (scaledDelta <= 0)
            return;
        accumulator += scaledDelta;
        int steps = 0;
        // With steps of 1/60 s, 0.040 s runs two steps and leaves about 0.0067 s, a StepFraction
        // of 0.4.
        while (accumulator >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            Step(live);
            accumulator -= FixedDeltaTime;
            steps++;
        }
        // After a long frame the backlog is cut to one step at most, so slow frames cannot pile up
        // ever more work. A frame of 0.5 s runs eight steps and drops most of the remaining 0.367
        // s.
        if (steps == MaxStepsPerFrame)
            accumulator = Math.Min(accumulator, FixedDeltaTime);
        foreach (Rigidbody rb in bodies)
        {
            // Only the transform gets the blended pose; the body keeps the real one. Place also
            // records the blend as the last known pose, so the next SyncFromTransforms does not
            // take it for a move by code and pull the body back.
            if (rb.Interpolate && rb.Body is not null)
                Place(rb, Vector3.Lerp(rb.Previous.Position, PlaneMath.ToWorld(rb.Body.Position, rb.Transform.Position.Y), StepFraction), LerpAngle(rb.Previous.Yaw, PlaneMath.ToYaw(rb.Body.Rotation), StepFraction));
        }
    }

    private void Step(List<Component> live)
    {
        BuildPending();
        SyncFromTransforms();
        foreach (Component c in live)
        {
            if (c.Hooks.FixedUpdate && c.Started && c.IsActiveAndEnabled)
                c.Guard("FixedUpdate", c.FixedUpdate);
        }
        // Runs after FixedUpdate, so wheels see what the hooks have just set, and before
        // world.Step, so the forces count in this step.
        foreach (Rigidbody rb in bodies)
        {
            foreach (WheelCollider wheel in rb.Wheels)
            {
                if (wheel.IsActiveAndEnabled)
                    wheel.ApplyTyreForces(rb, FixedDeltaTime);
            }
        }
        // Taken after SyncFromTransforms, so an object that code has moved is interpolated from
        // its new place and does not slide over from the old one.
        foreach (Rigidbody rb in bodies)
        {
            if (rb.Body is not null)
                rb.Previous = (PlaneMath.ToWorld(rb.Body.Position, rb.Transform.Position.Y), PlaneMath.ToYaw(rb.Body.Rotation));
        }
        world.Step(FixedDeltaTime);
        foreach (Rigidbody rb in bodies)
        {
            if (rb.Body is not null)
                Place(rb, PlaneMath.ToWorld(rb.Body.Position, rb.Transform.Position.Y), PlaneMath.ToYaw(rb.Body.Rotation));
        }
        DeliverEvents();
    }

    private static void Place(Rigidbody rb, Vector3 position, float yaw)
    {
        rb.Transform.Position = position;
        rb.Transform.Yaw = yaw;
        // Read back from the transform, not from the arguments, so that any rounding in its
        // setters cannot look like a move in the exact comparison of SyncFromTransforms.
        rb.LastPosition = rb.Transform.Position;
        rb.LastYaw = rb.Transform.Yaw;
    }

    private static float LerpAngle(float a, float b, float t)
    {
        // Wraps the difference into the range from -180 up to, but not including, 180, so the turn
        // takes the short way. From 350 to 10 the difference is -340, which becomes 200 and then
        // 20; halfway is 360, not 180.
        float delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * t;
    }

    /// <summary>Objects moved by code since the last step are put where the code put them.</summary>
    private void SyncFromTransforms()
    {
        foreach (Rigidbody rb in bodies)
        {
            if (rb.Body is not Body b)
                continue;
            Vector3 p = rb.Transform.Position;
            float yaw = rb.Transform.Yaw;
            if (p != rb.LastPosition || yaw != rb.LastYaw)
            {
                b.SetTransform(PlaneMath.ToPlane(p), PlaneMath.ToAngle(yaw));
                (rb.LastPosition, rb.LastYaw) = (p, yaw);
            }
        }
        foreach ((Collider c, Body b) in stillBodies)
        {
            long version = c.Transform.Version;
            // A static body just built has no entry yet, so it is compared once in full.
            if (stillVersions.TryGetValue(c, out long seen) && seen == version)
                continue;
            stillVersions[c] = version;
            AVector2 p = PlaneMath.ToPlane(c.Transform.Position);
            float angle = PlaneMath.ToAngle(c.Transform.Yaw);
            if (p != b.Position || angle != b.Rotation)
                b.SetTransform(p, angle);
        }
    }

    private void BuildPending()
    {
        // Bodies come before colliders because CreateBody queues the colliders beneath it, and the
        // loop below then builds them in the same pass.
        foreach (Rigidbody rb in bodies)
        {
            if (rb.Body is null && rb.IsActiveAndEnabled)
                CreateBody(rb);
        }
        // Copied because AddFixture can call CreateBody, which adds to this set during the loop.
        foreach (Collider c in toAttach.ToList())
        {
            if (c.IsActiveAndEnabled && c.Fixture is null)
                AddFixture(c);
        }
        toAttach.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        Body body = world.CreateBody(PlaneMath.ToPlane(rb.Transform.Position), PlaneMath.ToAngle(rb.Transform.Yaw), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        (body.LinearDamping, body.AngularDamping, body.Tag) = (rb.Drag, rb.AngularDrag, rb);
        rb.Body = body;
        (rb.LastPosition, rb.LastYaw) = (rb.Transform.Position, rb.Transform.Yaw);
        // Both poses start out equal, so the first interpolated frame does not sweep in from the
        // origin.
        rb.Previous = (rb.LastPosition, rb.LastYaw);
        foreach (Collider c in CollidersUnder(rb.GameObject))
            toAttach.Add(c);
    }

    private void AddFixture(Collider c)
    {
        Rigidbody? owner = OwnerOf(c);
        // The collider can be reached before its owner has a body, and the fixture needs one to
        // hang on.
        if (owner is { Body: null })
            CreateBody(owner);
        Body body;
        AVector2 offset;
        float angle;
        if (owner?.Body is Body moving)
        {
            body = moving;
            // The owner's matrix is built from rotation and position without scale, because bodies
            // know no scale. For an unrotated owner at (10, 0, 0), a collider centre at (12, 0, 1)
            // in the world becomes (2, 0, 1).
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(owner.Transform.Rotation) * Matrix4x4.CreateTranslation(owner.Transform.Position), out Matrix4x4 toOwner);
            Vector3 local = Vector3.Transform(Vector3.Transform(c.Center, c.Transform.LocalToWorld), toOwner);
            offset = PlaneMath.ToPlane(local);
            angle = PlaneMath.ToAngle(c.Transform.Yaw - owner.Transform.Yaw);
        }
        else
        {
            // The static body takes the collider's own position and yaw, so the shape needs no
            // further angle.
            body = world.CreateBody(PlaneMath.ToPlane(c.Transform.Position), PlaneMath.ToAngle(c.Transform.Yaw), BodyType.Static);
            body.Tag = c;
            stillBodies[c] = body;
            offset = PlaneMath.ToPlane(c.Center * c.Transform.LocalScale);
            angle = 0;
        }
        Shape shape = c.CreateShape(offset, angle, WorldScale(c.Transform));
        Fixture fixture = body.CreateFixture(shape);
        (fixture.IsSensor, fixture.Tag, fixture.Friction) = (c.IsTrigger, c, 0.3f);
        ApplyFilter(fixture, c.GameObject.Layer);
        fixture.OnCollision += OnContactBegan;
        fixture.OnSeparation += OnContactEnded;
        c.Fixture = fixture;
        c.AttachedRigidbody = owner;
        owner?.ApplyMass();
    }

    private void RemoveFixture(Collider c)
    {
        if (c.Fixture is not Fixture fixture)
            return;
        // Unhooked before the removal, so that contacts ended by the removal itself queue no event
        // with this collider as self.
        fixture.OnCollision -= OnContactBegan;
        fixture.OnSeparation -= OnContactEnded;
        stillVersions.Remove(c);
        // A static body holds just this one fixture and goes with it; a rigid body is shared, so
        // only the fixture is taken off.
        if (stillBodies.Remove(c, out Body? still))
            world.Remove(still);
        else if (fixture.Body is Body body && body.World is not null)
            body.Remove(fixture);
        c.Fixture = null;
        // Must come before the reference is cleared, so the former owner's mass is worked out
        // without this fixture.
        c.AttachedRigidbody?.ApplyMass();
        c.AttachedRigidbody = null;
    }

    private void Rehome(Collider c)
    {
        RemoveFixture(c);
        if (c.IsActiveAndEnabled)
            toAttach.Add(c);
    }

    /// <summary>
    /// Called while the world is stepping, so it only queues. The handler is hooked to both
    /// fixtures, which gives each side its own event with itself as self. Returning true lets the
    /// contact take effect.
    /// </summary>
    private bool OnContactBegan(Fixture self, Fixture other, Contact contact)
    {
        if (self.Tag is Collider a && other.Tag is Collider b)
        {
            bool trigger = a.IsTrigger || b.IsTrigger;
            // The other's velocity as seen from self, read now because the step goes on to change
            // both. If self moves at 10 along x towards a still object, the result is -10 along x.
            Vector3 relative = PlaneMath.ToWorld(other.Body.LinearVelocity - self.Body.LinearVelocity);
            events.Add((a, b, trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, relative));
        }
        return true;
    }

    private void OnContactEnded(Fixture self, Fixture other, Contact contact)
    {
        // Only contacts involving a trigger report their end; solid ones report just their
        // beginning.
        if (self.Tag is Collider a && other.Tag is Collider b && (a.IsTrigger || b.IsTrigger))
            events.Add((a, b, ContactKind.TriggerExit, Vector3.Zero));
    }

    private void DeliverEvents()
    {
        if (events.Count == 0)
            return;
        // Handlers may detach colliders, which can queue new events; working on a copy leaves
        // those for the next delivery.
        var batch = events.ToList();
        events.Clear();
        foreach ((Collider self, Collider other, ContactKind kind, Vector3 relative) in batch)
        {
            // An earlier handler in the batch may have disabled or destroyed either side. Self
            // must still be enabled, but the other need only be live, so a disabled collider can
            // still be reported.
            if (!self.IsActiveAndEnabled || !other.GameObject.IsLive)
                continue;
            // A collider on a child object reports to that object and then to the one holding the
            // rigid body; if they are the same, it reports once.
            GameObject owner = self.AttachedRigidbody?.GameObject ?? self.GameObject;
            Deliver(self.GameObject, other, kind, relative);
            if (owner != self.GameObject)
                Deliver(owner, other, kind, relative);
        }
    }

    private static void Deliver(GameObject target, Collider other, ContactKind kind, Vector3 relative)
    {
        // Iterates over a copy because a handler may add or remove components on its own object.
        foreach (Component c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled)
                continue;
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    c.Guard("OnTriggerEnter", () => c.OnTriggerEnter(other));
                    break;
                case ContactKind.TriggerExit:
                    c.Guard("OnTriggerExit", () => c.OnTriggerExit(other));
                    break;
                default:
                    c.Guard("OnCollisionEnter", () => c.OnCollisionEnter(new Collision(other, relative)));
                    break;
            }
        }
    }

    private void ApplyFilter(Fixture fixture, int layer)
    {
        // Layers must lie in 0 to 31, one bit each. If layer 5 ignores only layer 2, its category
        // is 32 and its mask has every bit set except the one worth 4.
        int mask = 0;
        for (int other = 0; other < LayerCount; other++)
        {
            if (!ignored[layer, other])
                mask |= 1 << other;
        }
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)mask;
    }

    private static Vector3 WorldScale(Transform t)
    {
        Vector3 s = t.LocalScale;
        // Multiplies component by component up to the root: (1, 1, 2) under a parent scaled (2, 1,
        // 1) gives (2, 1, 2).
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            s *= p.LocalScale;
        return s;
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
        // Starts at the collider's own object, so the nearest enabled rigid body wins; disabled
        // ones are passed over and the search goes on upwards.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rb)
                return rb;
        }
        return null;
    }

    private static IEnumerable<Collider> CollidersUnder(GameObject go)
    {
        foreach (Component c in go.Components)
        {
            if (c is Collider { IsActiveAndEnabled: true } collider)
                yield return collider;
        }
        foreach (Transform child in go.Transform.Children)
        {
            // A child with a rigid body of its own is skipped together with everything below it.
            if (child.GameObject.GetComponent<Rigidbody>() is null)
            {
                foreach (Collider c in CollidersUnder(child.GameObject))
                    yield return c;
            }
        }
    }

    /// <summary>
    /// Goes by the fixtures really on the body, not by the object tree, so it also finds colliders
    /// disabled since they were attached. It is empty before the body is built and evaluated
    /// lazily, so copy it before removing fixtures.
    /// </summary>
    private IEnumerable<Collider> AttachedColliders(Rigidbody rb) =>
        rb.Body?.FixtureList.Select(f => f.Tag).OfType<Collider>() ?? [];
}
