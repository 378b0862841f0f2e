using System.Numerics;
using BusDash.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BusDash.Engine.Physics;

/// <summary>
/// The engine's physics on the ground plane. It steps in fixed steps from an accumulator of scaled
/// time (none while the time scale is 0), builds bodies and shapes for enabled rigid bodies and
/// colliders between steps, and delivers contact events after each step, when the world may change again.
/// A steady step or ray cast allocates nothing: the lists it needs are kept and reused.
/// <para>
/// Two choices keep the physics library from allocating in every step. A trigger's fixture is not
/// one of the library's sensors, whose overlap test copies both shapes' corners into new arrays at
/// every step of every contact: it is an ordinary fixture whose contacts are switched off before the
/// solver sees them, so it is tested like a solid one and pushes nothing. And bodies take no
/// continuous collision (the sweep between steps, which copies the shapes the same way): the fastest
/// bus moves about 0.6 m a step, less than the thinnest thing that blocks (a 1 m post). The library
/// makes a contact object only when more pairs touch at once than ever before (it pools the rest), and
/// grows its solver's arrays the same way; both are filled once, before the world's first body is
/// made (not when the world is, which would hold up a window's first frame and the menu, which has none).
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    private const int MaxStepsPerFrame = 8;

    private readonly World world = new(AVector2.Zero);
    private readonly GameEngine engine;
    private readonly bool[,] ignored = new bool[LayerCount, LayerCount];
    private readonly HashSet<Collider> toAttach = [];
    private readonly List<Collider> attaching = [];
    private readonly HashSet<Rigidbody> bodies = [];
    private readonly HashSet<Rigidbody> bodiesToBuild = [];
    private readonly List<Rigidbody> building = [];
    private readonly Dictionary<Collider, Body> stillBodies = [];
    private readonly Dictionary<Collider, long> stillVersions = [];
    // Two lists of contact events that swap at each delivery, made large enough for a busy step at once, since growing one allocates.
    private List<ContactEvent> events = new(256);
    private List<ContactEvent> delivering = new(256);
    private readonly List<Component> receivers = [];
    private readonly List<Collider> colliders = [];
    private readonly BroadPhaseRayCastCallback rayCallback;
    private double accumulator;

    /// <summary>The fixture being taken out: the contacts it ends are reported to the others only.</summary>
    private Fixture? removing;

    // The ray cast in progress: its filter and the nearest hit so far.
    private int rayMask;
    private bool rayHitsTriggers;
    private Rigidbody? rayIgnores;
    private Collider? rayBest;
    private float rayBestFraction;
    private AVector2 rayBestPoint;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        rayCallback = RayCallback;
        world.ContactManager.BeginContact = OnContactBegan;
        world.ContactManager.EndContact = OnContactEnded;
        world.ContactManager.PreSolve = SwitchOffTriggers;
    }

    /// <summary>Contacts made ahead: a race with its heaviest traffic has about 45 pairs touching at once.</summary>
    private const int ContactPoolSize = 256;

    private bool contactPoolFilled;

    /// <summary>
    /// Moving bodies whose shapes the broad phase is ready to see move in one step: a race has a few dozen
    /// vehicles of several shapes each, and a car that stops or starts again moves every one of its shapes.
    /// </summary>
    private const int MovesPerStepAhead = 128;

    /// <summary>
    /// Lays one moving disc on <paramref name="count"/> still ones and steps once, so the library makes that
    /// many contacts and sizes its solver for them, then takes the discs away; the contacts go to its pool.
    /// Discs laid apart beside them, moving, size the broad phase's list of the shapes that moved in a step.
    /// </summary>
    private void FillContactPool(int count)
    {
        contactPoolFilled = true;
        Body probe = world.CreateBody(AVector2.Zero, 0, BodyType.Dynamic);
        probe.CreateCircle(1f, 1f);
        var still = new Body[count];
        for (int i = 0; i < count; i++)
        {
            still[i] = world.CreateBody(new AVector2(i * 0.001f, 0), 0, BodyType.Static);
            still[i].CreateCircle(1f, 1f);
        }
        var moving = new Body[MovesPerStepAhead];
        for (int i = 0; i < moving.Length; i++)
        {
            moving[i] = world.CreateBody(new AVector2(-100 - i * 10f, 0), 0, BodyType.Dynamic);
            moving[i].CreateCircle(1f, 1f);
            // Fast enough to leave the box the broad phase keeps round it within the step, so the move is listed.
            moving[i].LinearVelocity = new AVector2(0, 100);
        }
        world.Step(FixedDeltaTime);
        foreach (Body b in still.Concat(moving))
            world.Remove(b);
        world.Remove(probe);
    }

    private readonly record struct ContactEvent(Collider Self, Collider Other, ContactKind Kind, Vector3 RelativeVelocity);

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
        if (ignored[layerA, layerB] == ignore)
            return;
        ignored[layerA, layerB] = ignored[layerB, layerA] = ignore;
        foreach (Collider c in stillBodies.Keys)
        {
            if (c.Fixture is not null)
                ApplyFilter(c.Fixture, c.GameObject.Layer);
        }
        foreach (Rigidbody rb in bodies)
        {
            foreach (Collider c in AttachedColliders(rb))
                ApplyFilter(c.Fixture!, c.GameObject.Layer);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => ignored[layerA, layerB];

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on the layers in
    /// <paramref name="layerMask"/>, passing through the colliders of <paramref name="ignore"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        BuildPending();
        hit = default;
        Vector3 flat = direction with { Y = 0 };
        if (flat.LengthSquared() < 1e-8f || maxDistance <= 0)
            return false;
        flat = Vector3.Normalize(flat);
        var input = new RayCastInput { Point1 = PlaneMath.ToPlane(origin), Point2 = PlaneMath.ToPlane(origin + flat * maxDistance), MaxFraction = 1f };
        (rayMask, rayHitsTriggers, rayIgnores, rayBest, rayBestFraction) = (layerMask, hitTriggers, ignore, null, 1f);
        world.ContactManager.BroadPhase.RayCast(rayCallback, ref input);
        Collider? best = rayBest;
        (rayIgnores, rayBest) = (null, null);
        if (best is null)
            return false;
        hit = new RaycastHit(best, PlaneMath.ToWorld(rayBestPoint, origin.Y), rayBestFraction * maxDistance);
        return true;
    }

    /// <summary>
    /// One fixture whose box the ray crosses: the filter is applied before the exact test of the shape,
    /// and a hit clips the ray, so only nearer fixtures are tested after it.
    /// </summary>
    private float RayCallback(ref RayCastInput input, int proxyId)
    {
        FixtureProxy proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        if (proxy.Fixture.Tag is not Collider c || (!rayHitsTriggers && c.IsTrigger) || (rayMask & (1 << c.GameObject.Layer)) == 0
            || (rayIgnores is not null && c.AttachedRigidbody == rayIgnores)
            || !proxy.Fixture.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex))
            return -1f;
        float fraction = output.Fraction;
        if (fraction < rayBestFraction || rayBest is null)
            (rayBest, rayBestFraction, rayBestPoint) = (c, fraction, (1f - fraction) * input.Point1 + fraction * input.Point2);
        return fraction;
    }

    internal void Attach(Collider collider) => toAttach.Add(collider);

    internal void Attach(Rigidbody body)
    {
        bodies.Add(body);
        bodiesToBuild.Add(body);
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
        bodiesToBuild.Remove(body);
        foreach (Collider c in AttachedColliders(body))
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
        while (accumulator >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            Step(live);
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame)
            accumulator = Math.Min(accumulator, FixedDeltaTime);
        foreach (Rigidbody rb in bodies)
        {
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
                c.Run(Component.Step.FixedUpdate);
        }
        foreach (Rigidbody rb in bodies)
        {
            foreach (WheelCollider wheel in rb.WheelList)
            {
                if (wheel.IsActiveAndEnabled)
                    wheel.ApplyTyreForces(rb, FixedDeltaTime);
            }
        }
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
        rb.LastPosition = rb.Transform.Position;
        rb.LastYaw = rb.Transform.Yaw;
    }

    private static float LerpAngle(float a, float b, float t)
    {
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
        if (!contactPoolFilled && (bodiesToBuild.Count > 0 || toAttach.Count > 0))
            FillContactPool(ContactPoolSize);
        if (bodiesToBuild.Count > 0)
        {
            building.AddRange(bodiesToBuild);
            foreach (Rigidbody rb in building)
            {
                if (rb.Body is null && rb.IsActiveAndEnabled)
                    CreateBody(rb);
                if (rb.Body is not null)
                    bodiesToBuild.Remove(rb);
            }
            building.Clear();
        }
        if (toAttach.Count == 0)
            return;
        attaching.AddRange(toAttach);
        toAttach.Clear();
        foreach (Collider c in attaching)
        {
            if (c.IsActiveAndEnabled && c.Fixture is null)
                AddFixture(c);
        }
        attaching.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        Body body = world.CreateBody(PlaneMath.ToPlane(rb.Transform.Position), PlaneMath.ToAngle(rb.Transform.Yaw), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        (body.LinearDamping, body.AngularDamping, body.Tag, body.IgnoreCCD) = (rb.Drag, rb.AngularDrag, rb, true);
        rb.Body = body;
        (rb.LastPosition, rb.LastYaw) = (rb.Transform.Position, rb.Transform.Yaw);
        rb.Previous = (rb.LastPosition, rb.LastYaw);
        foreach (Collider c in CollidersUnder(rb.GameObject))
            toAttach.Add(c);
    }

    private void AddFixture(Collider c)
    {
        Rigidbody? owner = OwnerOf(c);
        if (owner is { Body: null })
            CreateBody(owner);
        Body body;
        AVector2 offset;
        float angle;
        if (owner?.Body is Body moving)
        {
            body = moving;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(owner.Transform.Rotation) * Matrix4x4.CreateTranslation(owner.Transform.Position), out Matrix4x4 toOwner);
            Vector3 local = Vector3.Transform(Vector3.Transform(c.Center, c.Transform.LocalToWorld), toOwner);
            offset = PlaneMath.ToPlane(local);
            angle = PlaneMath.ToAngle(c.Transform.Yaw - owner.Transform.Yaw);
        }
        else
        {
            body = world.CreateBody(PlaneMath.ToPlane(c.Transform.Position), PlaneMath.ToAngle(c.Transform.Yaw), BodyType.Static);
            (body.Tag, body.IgnoreCCD) = (c, true);
            stillBodies[c] = body;
            offset = PlaneMath.ToPlane(c.Center * c.Transform.LocalScale);
            angle = 0;
        }
        Shape shape = c.CreateShape(offset, angle, WorldScale(c.Transform));
        Fixture fixture = body.CreateFixture(shape);
        (fixture.Tag, fixture.Friction) = (c, 0.3f);
        ApplyFilter(fixture, c.GameObject.Layer);
        c.Fixture = fixture;
        c.AttachedRigidbody = owner;
        owner?.ApplyMass();
    }

    private void RemoveFixture(Collider c)
    {
        if (c.Fixture is not Fixture fixture)
            return;
        stillVersions.Remove(c);
        removing = fixture;
        try
        {
            if (stillBodies.Remove(c, out Body? still))
                world.Remove(still);
            else if (fixture.Body is Body body && body.World is not null)
                body.Remove(fixture);
        }
        finally
        {
            removing = null;
        }
        c.Fixture = null;
        c.AttachedRigidbody?.ApplyMass();
        c.AttachedRigidbody = null;
    }

    private void Rehome(Collider c)
    {
        RemoveFixture(c);
        if (c.IsActiveAndEnabled)
            toAttach.Add(c);
    }

    /// <summary>A contact began touching: each side hears of the other (the world's handler, since the fixtures' own events copy their handler lists at every call).</summary>
    private bool OnContactBegan(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            ContactKind kind = a.IsTrigger || b.IsTrigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter;
            Vector3 relative = PlaneMath.ToWorld(contact.FixtureB.Body.LinearVelocity - contact.FixtureA.Body.LinearVelocity);
            events.Add(new ContactEvent(a, b, kind, relative));
            events.Add(new ContactEvent(b, a, kind, -relative));
        }
        return true;
    }

    /// <summary>Before the solver runs: a contact with a trigger reports touching but never pushes.</summary>
    private static void SwitchOffTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB))
            contact.Enabled = false;
    }

    internal static bool IsTrigger(Fixture fixture) => fixture.Tag is Collider { IsTrigger: true };

    private void OnContactEnded(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || !(a.IsTrigger || b.IsTrigger))
            return;
        if (contact.FixtureA != removing)
            events.Add(new ContactEvent(a, b, ContactKind.TriggerExit, Vector3.Zero));
        if (contact.FixtureB != removing)
            events.Add(new ContactEvent(b, a, ContactKind.TriggerExit, Vector3.Zero));
    }

    private void DeliverEvents()
    {
        if (events.Count == 0)
            return;
        (delivering, events) = (events, delivering);
        foreach ((Collider self, Collider other, ContactKind kind, Vector3 relative) in delivering)
        {
            if (!self.IsActiveAndEnabled || !other.GameObject.IsLive)
                continue;
            GameObject owner = self.AttachedRigidbody?.GameObject ?? self.GameObject;
            Deliver(self.GameObject, other, kind, relative);
            if (owner != self.GameObject)
                Deliver(owner, other, kind, relative);
        }
        delivering.Clear();
    }

    /// <summary>Tells every running component of <paramref name="target"/>, as they stood when the delivery began.</summary>
    private void Deliver(GameObject target, Collider other, ContactKind kind, Vector3 relative)
    {
        foreach (Component c in target.Components)
            receivers.Add(c);
        foreach (Component c in receivers)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    c.RunTriggerEnter(other);
                    break;
                case ContactKind.TriggerExit:
                    c.RunTriggerExit(other);
                    break;
                default:
                    c.RunCollisionEnter(new Collision(other, relative));
                    break;
            }
        }
        receivers.Clear();
    }

    private void ApplyFilter(Fixture fixture, int layer)
    {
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
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            s *= p.LocalScale;
        return s;
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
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
            if (child.GameObject.GetComponent<Rigidbody>() is null)
            {
                foreach (Collider c in CollidersUnder(child.GameObject))
                    yield return c;
            }
        }
    }

    /// <summary>The colliders whose fixtures <paramref name="rb"/>'s body carries, in a list reused by the next call.</summary>
    private List<Collider> AttachedColliders(Rigidbody rb)
    {
        colliders.Clear();
        if (rb.Body is Body body)
        {
            foreach (Fixture f in body.FixtureList)
            {
                if (f.Tag is Collider c)
                    colliders.Add(c);
            }
        }
        return colliders;
    }
}
