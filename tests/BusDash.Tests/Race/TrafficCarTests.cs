/*
 * Drives real traffic cars through a bare physics scene and checks how they react to signals,
 * other cars, the bus, obstacles and the ends of their lane. A test first lays a Lane, then places
 * a Car on it, because the car picks its waypoints from the lane when it starts. After that the
 * test steps the fixture by frames or seconds, often through RunUntil, and reads the car's public
 * state. Signals and blockers are plain objects known to the car by tag and collider. The last
 * test needs no lane and watches a speed controller alone.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Vehicles;
using BusDash.Race.Levels;
using BusDash.Race.Traffic;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// One traffic car from the game's own templates on a straight test road: a lane of findable waypoints
/// along +z, and whatever a test puts in its way. Nothing wakes the car but <see cref="MovingAICar.MoveNow"/>.
/// </summary>
public sealed class TrafficCarTests : IDisposable
{
    /// <summary>
    /// Waypoint i lies at z = 8 * i, so a car placed at z = 16 stands on Waypoint2, and a lane of
    /// 60 reaches z = 472.
    /// </summary>
    private const float Spacing = 8f;
    private const float SignalDepth = 1.5f;
    private readonly EngineFixture fixture = new();
    private readonly Transform[] templates;

    public TrafficCarTests()
    {
        // RunState is static and outlives a test, so it is reset before anything is built that
        // might read it.
        RunState.Reset();
        templates = TrafficCars.BuildAll(fixture.Scene);
    }

    private GameEngine Engine => fixture.Engine;

    /// <summary>A lane named like the level's, <paramref name="count"/> waypoints from z = 0.</summary>
    private GameObject Lane(string name, int count, float x = 0)
    {
        GameObject lane = Engine.CreateObject(name);
        for (int i = 0; i < count; i++)
        {
            GameObject waypoint = Engine.CreateObject("Waypoint" + i, lane.Transform);
            (waypoint.Tag, waypoint.Layer, waypoint.Transform.Position) = ("Waypoint", WorldKit.ZoneLayer, new Vector3(x, 0.8f, i * Spacing));
            BoxCollider box = waypoint.AddComponent<BoxCollider>();
            (box.Size, box.IsTrigger) = (new Vector3(2, 1, 0.5f), true);
        }
        // The container is added last, when the waypoints are already its children, tagged and
        // with their colliders.
        lane.AddComponent<WaypointContainer>();
        return lane;
    }

    /// <summary>A saloon standing on a waypoint of the lane, facing along it (or against it, for a two-way car), driving at once.</summary>
    private MovingAICar Car(float z, float x = 0, bool twoWay = false, float speed = 30)
    {
        GameObject copy = Engine.Instantiate(templates[0].GameObject);
        // The copy is still inactive here, so an ordinary search would miss the car. Both flags
        // are set before it is activated, so they are in place when the car wakes and looks for
        // its lane.
        MovingAICar car = copy.GetComponentInChildren<MovingAICar>(includeInactive: true)!;
        (car.EndWay, car.Istwoway) = (twoWay, twoWay);
        copy.SetActive(true);
        copy.Transform.Position = new Vector3(x, 0, z);
        copy.Transform.LocalEulerAngles = new Vector3(0, twoWay ? 180 : 0, 0);
        // Two frames let the car's components start, with the copy already in position, before it
        // is told to move.
        fixture.Frames(2);
        car.MoveNow();
        // Set after MoveNow, so that nothing MoveNow writes can replace the speed the test asked
        // for.
        car.Speedofvehicle = speed;
        return car;
    }

    /// <summary>
    /// A trigger box across the lane at the given z. Its tag is the colour, so a test changes the
    /// light by changing the tag. Yaw 180 turns it towards a car coming along +z, yaw 90 turns it
    /// sideways.
    /// </summary>
    private GameObject Signal(float z, string tag, float yaw)
    {
        GameObject signal = Engine.CreateObject("Signal");
        (signal.Tag, signal.Transform.Position, signal.Transform.LocalEulerAngles) = (tag, new Vector3(0, 1, z), new Vector3(0, yaw, 0));
        BoxCollider box = signal.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (new Vector3(6, 2, SignalDepth), true);
        return signal;
    }

    private static float Speed(MovingAICar car) => car.Myrigidbody!.Velocity.Length();

    /// <summary>
    /// Only the first two brake lights are looked at, and both must be lit. A false result
    /// therefore means at least one is off.
    /// </summary>
    private static bool BrakeLightsOn(MovingAICar car) => car.Brakelights.Take(2).All(l => l!.On);

    [Theory]
    [InlineData(180f, true)]
    [InlineData(90f, false)]
    public void A_red_signal_stops_the_car_dead_within_50_m_only_when_it_faces_the_car(float yaw, bool stops)
    {
        Lane("AI_START_WAYPOINT", 60);
        GameObject signal = Signal(200, TrafficSignal.RedTag, yaw);
        MovingAICar car = Car(16);

        // Either outcome ends the wait: the car stops, or it gets 10 m beyond the signal at z =
        // 200. The sideways case thus proves that the car drove past and did not merely fail to
        // arrive.
        Assert.True(RunUntil(() => car.IsRedSignal || car.Transform.Position.Z > 210, 30));
        Assert.Equal(stops, car.IsRedSignal);
        if (!stops)
            return;
        // Measured from the car's ray origin to the near face of the box, at 200 - 0.75 = 199.25.
        // A ray origin at z = 160 gives 39.25 m.
        float gap = signal.Transform.Position.Z - SignalDepth / 2 - car.Raycastobj!.Position.Z;
        Assert.InRange(gap, 0, 50);
        // A kinematic body ignores forces, so the car cannot roll on while it waits.
        Assert.True(car.Myrigidbody!.IsKinematic);
        Assert.True(BrakeLightsOn(car));
        // One more frame lets the stop settle before the position is recorded; from then on the
        // car may move less than a centimetre in 3 s.
        fixture.Frames(1);
        Vector3 stoppedAt = car.Transform.Position;
        fixture.Seconds(3);
        Assert.True(Vector3.Distance(stoppedAt, car.Transform.Position) < 0.01f, $"the stopped car moved from {stoppedAt} to {car.Transform.Position}");

        signal.Tag = TrafficSignal.GreenTag;
        fixture.Seconds(3);
        Assert.False(car.IsRedSignal);
        Assert.False(BrakeLightsOn(car));
        Assert.True(car.Transform.Position.Z > stoppedAt.Z + 5, "the car did not drive on at green");
    }

    [Fact]
    public void A_car_behind_a_stopped_car_queues_and_drives_on_with_it()
    {
        Lane("AI_START_WAYPOINT", 60);
        GameObject signal = Signal(200, TrafficSignal.RedTag, 180);
        // The first car starts 80 m ahead, so it has reached the signal before the second has
        // anything to queue behind.
        MovingAICar first = Car(96);
        MovingAICar second = Car(16);
        Assert.True(RunUntil(() => first.IsRedSignal, 20));

        // IsRedSignal also marks a car held by the stopped car in front of it, so the same flag
        // shows that the second car has queued.
        Assert.True(RunUntil(() => second.IsRedSignal, 30), "the second car never queued");
        float gap = first.Transform.Position.Z - second.Transform.Position.Z;
        Assert.InRange(gap, 0, 40 + 5);
        Assert.True(second.Myrigidbody!.IsKinematic);

        signal.Tag = TrafficSignal.GreenTag;
        // The second car is released through the first one, not by the signal directly, so it gets
        // up to 5 s, and its progress is measured from that moment.
        Assert.True(RunUntil(() => !second.IsRedSignal, 5));
        float queuedAt = second.Transform.Position.Z;
        fixture.Seconds(3);
        Assert.True(second.Transform.Position.Z > queuedAt + 5, "the queued car stayed put");
    }

    [Fact]
    public void A_bus_close_ahead_raises_the_drag_by_15_every_frame_until_it_is_gone()
    {
        Lane("AI_START_WAYPOINT", 60);
        MovingAICar car = Car(16, speed: 10);
        fixture.Seconds(1);
        GameObject bus = Engine.CreateObject("Bus");
        bus.Tag = "Player";
        bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 2);
        // The box is 2 m deep, so its near face is 2 m in front of the car's ray origin, well
        // within close range.
        bus.Transform.Position = car.Raycastobj!.Position + new Vector3(0, 0, 3);

        fixture.Frames(1);
        // The first frame lets the car notice the bus. The drag is read only after it, so the next
        // three frames must add exactly 3 * 15 = 45.
        float before = car.Myrigidbody!.Drag;
        fixture.Frames(3);
        Assert.Equal(before + 45, car.Myrigidbody.Drag, 3);
        Assert.True(car.Isslowdown);
        Assert.True(BrakeLightsOn(car));

        // Moving the bus 50 m sideways clears the lane ahead without touching the car. The drag
        // was above 45 by now, so a value below 4 shows a reset and not a slow decline.
        bus.Transform.Position += new Vector3(50, 0, 0);
        fixture.Frames(2);
        Assert.False(car.Isslowdown);
        Assert.True(car.Myrigidbody.Drag < 4, $"drag {car.Myrigidbody.Drag} was not reset after the bus left");
    }

    [Fact]
    public void At_the_end_of_its_track_the_car_stops_goes_back_to_its_starting_waypoint_and_bursts_for_3_s()
    {
        Lane("AI_START_WAYPOINT", 14);
        MovingAICar car = Car(2 * Spacing, speed: 20);
        Assert.Equal("Waypoint2", car.waypointname);
        Assert.Equal(2, car.currentWaypoint);
        int highest = 0;

        bool restarted = RunUntil(() =>
        {
            // The highest index is noted before the restart is tested, on each frame, since the
            // restart puts currentWaypoint back to 2 and the peak would be lost.
            highest = Math.Max(highest, car.currentWaypoint);
            // The car was given speed 20, so 50 marks the restart burst.
            return car.Speedofvehicle == 50;
        }, 30);

        Assert.True(restarted, "no restart burst");
        // Fourteen waypoints have indices 0 to 13, so the track ends for the car at the last but
        // one, 12, which lies at z = 96.
        Assert.Equal(12, highest);
        Assert.Equal(2, car.currentWaypoint);
        Assert.True(car.Ismoving);
        Assert.True(car.Transform.Position.Z > 12 * Spacing - 15, "the restart came before the last-but-one waypoint");
        // Readings at 2.9 s and 3.1 s enclose the end of the burst. The speed then becomes 15, not
        // the 20 the test began with.
        fixture.Seconds(2.9);
        Assert.Equal(50, car.Speedofvehicle);
        fixture.Seconds(0.2);
        Assert.Equal(15, car.Speedofvehicle);
    }

    [Fact]
    public void A_two_way_car_near_the_start_of_its_reversed_list_neither_steers_nor_drives()
    {
        Lane("AI_END_WAYPOINT", 30, x: -4);
        // The car stands at z = 230, just before the last waypoint at 232. A two-way car reads the
        // list backwards, so the far end of the lane is index 0 or 1 for it.
        MovingAICar car = Car(29 * Spacing - 2, x: -4, twoWay: true);
        Assert.Equal("AI_END_WAYPOINT", car.waypointContainer!.Name);
        Assert.InRange(car.currentWaypoint, 0, 1);
        Vector3 start = car.Transform.Position;

        fixture.Seconds(2);

        Assert.Equal(0f, car.inputSteer);
        Assert.All(new[] { car.FrontLeftWheel, car.RearRightWheel }, w => Assert.Equal(0f, w!.MotorTorque));
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_two_way_car_further_along_drives_its_lane_against_the_waypoint_order()
    {
        Lane("AI_END_WAYPOINT", 30, x: -4);
        MovingAICar car = Car(20 * Spacing, x: -4, twoWay: true);
        // In the reversed list of 30, waypoint 20 has index 29 - 20 = 9.
        Assert.Equal(9, car.currentWaypoint);

        fixture.Seconds(4);

        // The car starts at z = 160 and must fall below 140, so it has driven at least 20 m
        // towards lower z; the x range keeps it within 1.5 m of its lane at -4.
        Assert.True(car.Transform.Position.Z < 20 * Spacing - 20, $"the car is at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.X, -5.5f, -2.5f);
    }

    [Fact]
    public void An_obstacle_stops_the_car_for_good()
    {
        Lane("AI_START_WAYPOINT", 60);
        MovingAICar car = Car(16, speed: 15);
        GameObject barrier = Engine.CreateObject("Barrier");
        barrier.Tag = "Obstacle";
        barrier.AddComponent<BoxCollider>().Size = new Vector3(4, 1.2f, 1);
        barrier.Transform.Position = new Vector3(0, 0.6f, 60);

        Assert.True(RunUntil(() => !car.Ismoving, 20));
        // Five more seconds after the stop separate a car that has given up from one that is only
        // waiting.
        fixture.Seconds(5);

        Assert.False(car.Ismoving);
        Assert.True(car.Transform.Position.Z < 60);
        Assert.All(new[] { car.FrontLeftWheel, car.FrontRightWheel, car.RearLeftWheel, car.RearRightWheel }, w => Assert.False(w!.Enabled));
    }

    [Fact]
    public void Traffic_with_a_speed_controller_keeps_its_speed_for_30_s_then_changes_it_every_5_s()
    {
        // This vehicle is put together by hand: the body and vehicle controller come before the
        // driver, and the driver before the speed controller that changes its maxSpeed.
        GameObject coach = Engine.CreateObject("Coach");
        coach.AddComponent<Rigidbody>();
        coach.AddComponent<VehicleController>();
        AIDriver driver = coach.AddComponent<AIDriver>();
        driver.maxSpeed = 60;
        coach.AddComponent<SpeedController>();

        // Stops just short of 30 s, so the speed must still be the 60 set above. The samples that
        // follow fall at 34.9 s, 39.9 s and so on up to 89.9 s, one in each interval of 5 s.
        fixture.Seconds(29.9);
        Assert.Equal(60f, driver.maxSpeed);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            fixture.Seconds(5);
            seen.Add(driver.maxSpeed);
        }

        Assert.All(seen, s => Assert.InRange(s, 50, 149));
        Assert.All(seen, s => Assert.Equal(MathF.Floor(s), s));
        // The speeds vary, and two may happen to be equal, so more than three different values
        // among twelve samples are asked for instead of twelve.
        Assert.True(seen.Distinct().Count() > 3, string.Join(", ", seen));
    }

    private bool RunUntil(Func<bool> condition, double seconds)
    {
        // Counts in frames at 60 a second, so 30 s allow 1800 frames. The condition is tested
        // before each frame and once more after the last, so one that already holds costs no
        // frame.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition())
                return true;
            fixture.Frames(1);
        }
        return condition();
    }

    public void Dispose() => fixture.Dispose();
}
