/*
 * Exercises the physics world through small scenes: triggers, solid contacts, layers, rays, the
 * time scale, changes made during a callback, and wheels. Body makes an object with a Rigidbody
 * and Zone one without, and both attach a Listener that writes down each callback as a short
 * string. A test places its objects, lets fx.Seconds run the engine, then compares those strings
 * and the final positions. Distances follow from box sizes: a Body is 4 long, so its front is 2
 * ahead of its position.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;
using BusDash.Engine.Physics;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class PhysicsTests : IDisposable
{
    private readonly EngineFixture fx = new();

    /// <summary>Records what its object hears from the physics world.</summary>
    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Runs inside the trigger callback, which lets a test create or destroy objects while the
        /// physics step is under way.
        /// </summary>
        public Action<Collider>? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Heard.Add("enter " + other.GameObject.Tag);
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.GameObject.Tag);

        protected internal override void OnCollisionEnter(Collision collision) => Heard.Add("hit " + collision.GameObject.Tag);
    }

    /// <summary>
    /// Making a body also runs one frame of the whole scene, so bodies made earlier with a velocity
    /// are already moving. The new body gets its own velocity only after that frame and is still at
    /// its starting point when this returns.
    /// </summary>
    private GameObject Body(string name, Vector3 at, string tag = "Untagged", float mass = 1000, bool kinematic = false, Vector3? velocity = null, int layer = 0)
    {
        GameObject go = fx.Scene.CreateObject(name);
        (go.Tag, go.Layer) = (tag, layer);
        go.Transform.LocalPosition = at;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        (rb.Mass, rb.IsKinematic) = (mass, kinematic);
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        go.AddComponent<Listener>();
        fx.Frames(1);
        if (velocity is Vector3 v)
            rb.Velocity = v;
        return go;
    }

    /// <summary>
    /// Having no Rigidbody, the object stays where it is put. No frame is run here, so a test that
    /// queries the world directly has to run one first.
    /// </summary>
    private GameObject Zone(string name, Vector3 at, string tag, Vector3 size, bool trigger = true, int layer = 0)
    {
        GameObject go = fx.Scene.CreateObject(name);
        (go.Tag, go.Layer) = (tag, layer);
        go.Transform.LocalPosition = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (size, trigger);
        go.AddComponent<Listener>();
        return go;
    }

    /// <summary>
    /// Works only for objects that carry a Listener, as those from Body and Zone do.
    /// </summary>
    private static List<string> Heard(GameObject go) => go.GetComponent<Listener>()!.Heard;

    [Fact]
    public void A_trigger_hears_each_entry_once_with_the_tag_of_what_entered_and_both_sides_hear_it()
    {
        GameObject finish = Zone("Finish", new Vector3(0, 0, 20), "Finish", new Vector3(10, 1, 2));
        GameObject bus = Body("Bus", Vector3.Zero, "Player", velocity: new Vector3(0, 0, 10));
        // The zone covers Z 19 to 21. At 10 units a second the bus enters at Z 17 and its tail
        // leaves at Z 23, well within the 30 units of these 3 seconds; ending past 25 shows that
        // the trigger did not hold it back.
        fx.Seconds(3);

        Assert.Equal(["enter Player", "exit Player"], Heard(finish));
        Assert.Equal(["enter Finish", "exit Finish"], Heard(bus));
        Assert.True(bus.Transform.Position.Z > 25);
    }

    [Fact]
    public void A_solid_contact_is_heard_once_by_each_side_and_stops_the_mover()
    {
        GameObject wall = Zone("Wall", new Vector3(0, 0, 10), "Obstacle", new Vector3(10, 1, 1), trigger: false);
        GameObject bus = Body("Bus", Vector3.Zero, "Player", velocity: new Vector3(0, 0, 8));
        fx.Seconds(3);

        Assert.Equal(["hit Obstacle"], Heard(bus));
        Assert.Equal(["hit Player"], Heard(wall));
        // The wall's near face is at 9.5, so the bus, 2 long ahead of its centre, should halt at
        // about 7.5. Unhindered it would have come to 24.
        Assert.InRange(bus.Transform.Position.Z, 5f, 8f);
    }

    [Fact]
    public void A_kinematic_body_cannot_be_pushed()
    {
        GameObject block = Body("Block", new Vector3(0, 0, 8), "Obstacle", kinematic: true);
        // The bus has twenty times the block's default mass, and the block's position must still
        // match exactly, without tolerance.
        Body("Bus", Vector3.Zero, "Player", mass: 20000, velocity: new Vector3(0, 0, 15));
        fx.Seconds(2);
        Assert.Equal(new Vector3(0, 0, 8), block.Transform.Position);
    }

    [Fact]
    public void A_layer_switch_stops_contacts_between_those_layers_only()
    {
        fx.Engine.Physics.IgnoreLayerCollision(8, 13);
        GameObject ghostWall = Zone("GhostWall", new Vector3(0, 0, 10), "Obstacle", new Vector3(10, 1, 1), trigger: false, layer: 13);
        GameObject car = Body("Car", Vector3.Zero, "AI", velocity: new Vector3(0, 0, 10), layer: 8);
        // The second pair stands 30 units aside as a control: its car is on layer 8 too, but this
        // wall is on 14, which was not switched off, so the hit must still be heard.
        GameObject realWall = Zone("RealWall", new Vector3(30, 0, 10), "Obstacle", new Vector3(10, 1, 1), trigger: false, layer: 14);
        GameObject other = Body("Other", new Vector3(30, 0, 0), "AI", velocity: new Vector3(0, 0, 10), layer: 8);
        fx.Seconds(2);

        Assert.Empty(Heard(car));
        Assert.Empty(Heard(ghostWall));
        Assert.True(car.Transform.Position.Z > 15);
        Assert.Equal(["hit Obstacle"], Heard(other));
        // Asked with the layers the other way round, since the switch holds for the pair and not
        // for an order.
        Assert.True(fx.Engine.Physics.GetIgnoreLayerCollision(13, 8));
        Assert.NotNull(realWall);
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_within_its_length_and_can_pass_through_triggers()
    {
        Zone("Near", new Vector3(0, 0, 10), "Obstacle", new Vector3(4, 1, 1), trigger: false);
        Zone("Far", new Vector3(0, 0, 20), "Obstacle", new Vector3(4, 1, 1), trigger: false);
        Zone("Sensor", new Vector3(0, 0, 5), "Booster", new Vector3(4, 1, 1));
        fx.Frames(1);
        PhysicsWorld physics = fx.Engine.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 50));
        // Near is centred at 10 and 1 deep, so its face is at 9.5. The sensor at 5 is closer but
        // is a trigger, which a ray passes through unless hitTriggers is set.
        Assert.Equal(("Near", 9.5f), (hit.GameObject.Name, MathF.Round(hit.Distance, 2)));
        // A length of 9 ends before the face at 9.5.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit sensor, 50, hitTriggers: true));
        Assert.Equal("Sensor", sensor.GameObject.Name);
        // Cast backwards from 15 between the two walls, the ray must find Near and ignore Far,
        // which lies behind its start.
        Assert.True(physics.Raycast(new Vector3(0, 0, 15), -Vector3.UnitZ, out RaycastHit back, 50));
        Assert.Equal("Near", back.GameObject.Name);
        // The mask lets through layer 8 only, and these zones are all on layer 0.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50, layerMask: 1 << 8));
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_0()
    {
        GameObject bus = Body("Bus", Vector3.Zero, velocity: new Vector3(0, 0, 10));
        fx.Engine.Clock.TimeScale = 0;
        fx.Seconds(1);
        Assert.Equal(Vector3.Zero, bus.Transform.Position);
        // The velocity survives the pause: one second at 10 units a second should end near 10,
        // with some room for step rounding.
        fx.Engine.Clock.TimeScale = 1;
        fx.Seconds(1);
        Assert.InRange(bus.Transform.Position.Z, 9f, 10.5f);
    }

    [Fact]
    public void Objects_made_and_destroyed_in_a_contact_callback_take_part_from_the_next_step()
    {
        GameObject zone = Zone("Spawner", new Vector3(0, 0, 10), "AI_CAR_TRIGGER", new Vector3(10, 1, 2));
        GameObject? spawned = null;
        // The zone destroys itself and adds a new one in the middle of the step that reports the
        // entry.
        zone.GetComponent<Listener>()!.OnEnter = _ =>
        {
            spawned = Zone("Spawned", new Vector3(0, 0, 30), "Finish", new Vector3(10, 1, 2));
            fx.Engine.Destroy(zone);
        };
        GameObject bus = Body("Bus", Vector3.Zero, "Player", velocity: new Vector3(0, 0, 12));
        // At 12 units a second the bus covers about 48 units, enough to pass right through the
        // spawned zone at Z 29 to 31.
        fx.Seconds(4);

        Assert.NotNull(spawned);
        Assert.Equal(["enter Player", "exit Player"], Heard(spawned!));
        // Only the one entry is looked for, because the bus also hears the first zone.
        Assert.Contains("enter Finish", Heard(bus));
        Assert.DoesNotContain(fx.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Wheels_drive_steer_and_hold_the_body_on_its_line()
    {
        GameObject car = fx.Scene.CreateObject("Car");
        Rigidbody rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        var wheels = new List<WheelCollider>();
        // The order counts: the first two wheels are the front pair at Z 1.4 and the last two the
        // rear pair, which Take(2) and Skip(2) below rely on.
        foreach ((float x, float z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            GameObject w = fx.Scene.CreateObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            wheels.Add(w.AddComponent<WheelCollider>());
        }
        foreach (WheelCollider w in wheels.Skip(2))
            w.MotorTorque = 900;
        fx.Seconds(4);
        Assert.InRange(rb.Velocity.Z, 5f, 40f);
        // Driven by the rear wheels without steering, the car may drift sideways by 0.05 at most.
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.05f);

        foreach (WheelCollider w in wheels.Take(2))
            w.SteerAngle = 20;
        fx.Seconds(1.5);
        Assert.True(car.Transform.LocalEulerAngles.Y > 10, $"yaw {car.Transform.LocalEulerAngles.Y}");
        // Together with the yaw this fixes the direction: a positive steering angle turns the car
        // towards positive X.
        Assert.True(car.Transform.Position.X > 0.5f);
    }

    public void Dispose() => fx.Dispose();
}
