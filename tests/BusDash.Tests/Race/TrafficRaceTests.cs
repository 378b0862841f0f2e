/*
 * Launches full races and checks how traffic is placed and how it freezes when the race is paused
 * or over. Placement tests call the manager's generators, or move the bus past spawn points, and
 * compare the cars present before and after. Freeze tests first get a moving car from DrivingCar,
 * then change the race's state and let AssertStands watch that the car neither moves nor thinks.
 * IngameManager and UIManager are reached through their static Obj, so a race must be launched
 * before either is used.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Pages;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>Traffic in real races: the spawn points, the start and end waves, and the freeze on the race's flags.</summary>
public sealed class TrafficRaceTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private static UIManager Hud => UIManager.Obj!;

    /// <summary>
    /// Searched afresh on each use, so the result is a snapshot that later spawns do not enter.
    /// Tagged objects without a MovingAICar give null and are dropped by OfType.
    /// </summary>
    private List<MovingAICar> Cars => [.. game.Engine.FindAllWithTag("AI").Select(g => g.GetComponent<MovingAICar>()).OfType<MovingAICar>()];

    /// <summary>A single-player race past its shield offer.</summary>
    private HeadlessHost Race(int level)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0 });
        host.Step();
        host.RunFor(4.1);
        return host;
    }

    /// <summary>
    /// Moves the bus to ground height and clears its speed, since it would otherwise carry the
    /// speed it had on from the new place.
    /// </summary>
    private static void PutBus(Vector3 at)
    {
        Transform bus = Manager._player!;
        bus.Position = at with { Y = 0 };
        bus.GameObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    [Fact]
    public void Each_spawn_point_places_one_car_however_often_the_bus_comes_by()
    {
        HeadlessHost host = Race(1);
        // Spawn points have no tag of their own, so they are picked from the untagged objects by
        // their component.
        List<SpawnAiTraffic> spawns = [.. game.Engine.FindAllWithTag(GameObject.UntaggedTag).Select(g => g.GetComponent<SpawnAiTraffic>()).OfType<SpawnAiTraffic>()];
        Assert.True(spawns.Count >= 5);
        // The farthest point from the bus is the least likely to have been used already when the
        // test begins.
        SpawnAiTraffic far = spawns.OrderByDescending(s => Vector3.Distance(s.Transform.Position, Manager._player!.Position)).First();

        for (int pass = 0; pass < 3; pass++)
        {
            // The bus goes to a spot 4 m left of the spawn point, stays 1.2 s, then leaves for the
            // first one. Three rounds give the far point three chances to place a car.
            PutBus(far.Transform.Position + far.Transform.Right * -4);
            host.RunFor(1.2);
            PutBus(spawns[0].Transform.Position + spawns[0].Transform.Right * -4);
            host.RunFor(1.2);
        }

        Assert.True(far.isOnce);
        // With one car for each used point, the counts agree. A second car from a revisited point
        // would make Cars larger.
        Assert.Equal(spawns.Count(s => s.isOnce), Cars.Count);
    }

    [Fact]
    public void Start_traffic_fills_every_fifth_waypoint_of_its_lane_and_stops_at_30_cars()
    {
        Race(1);
        WaypointContainer lane = game.Engine.Find(IngameManager.StartTrafficLane)!.GetComponent<WaypointContainer>()!;
        // The thirtieth car takes waypoint 5 * 29 = 145, so the lane must be long enough for the
        // limit of 30 to end the filling, and not the end of the lane.
        Assert.True(lane.waypoints.Count > 5 * 30);
        int before = Cars.Count;
        var placed = new List<Vector3>();

        for (int call = 0; call < 40; call++)
        {
            // A set of the cars from before the call lets the new one be told apart. Its position
            // is read with no frame run in between, so it has not moved from its waypoint.
            var known = Cars.ToHashSet();
            Manager.GenarateStartTraffic();
            placed.AddRange(Cars.Where(c => !known.Contains(c)).Select(c => c.Transform.Position));
        }

        Assert.Equal(30, Manager.MaxTraffic);
        Assert.Equal(before + 30, Cars.Count);
        // Call k must place its car on waypoint 5 * k: 0, 5, 10 and on to 145. The list is
        // compared in order and in length, so the last ten of the 40 calls must add nothing.
        Assert.Equal(Enumerable.Range(0, 30).Select(k => lane.waypoints[5 * k].Position), placed);
    }

    [Fact]
    public void A_level_that_asks_for_start_traffic_gets_it_from_the_start()
    {
        HeadlessHost host = Race(4);

        host.RunFor(20);

        // Here the test never calls the generator; the level itself has to fill its lane to the
        // limit within the 20 s.
        Assert.Equal(30, Manager.MaxTraffic);
    }

    [Fact]
    public void End_traffic_is_three_cars_at_the_end_marker_at_80_70_and_60_and_a_fourth_call_places_nothing()
    {
        Race(1);
        // The level's templates are replaced by four that have an AIDriver, so the speed given to
        // each car can be read, and a fourth template is there for the call that must place
        // nothing.
        Manager.AllAiTraffic = [.. Enumerable.Range(0, 4).Select(DrivenTemplate)];
        int before = Cars.Count;
        var drivers = new List<AIDriver>();

        for (int call = 0; call < 4; call++)
        {
            var known = game.Engine.FindAllWithTag("Coach").ToHashSet();
            Manager.GenarateEndTraffic();
            drivers.AddRange(game.Engine.FindAllWithTag("Coach").Except(known).Select(g => g.GetComponent<AIDriver>()!));
        }

        Assert.Equal([80f, 70f, 60f], drivers.Select(d => d.maxSpeed));
        Assert.All(drivers, d => Assert.Equal(Manager.EndTrafficPosi!.Transform.Position, d.Transform.Position));
        // A running speed controller would change maxSpeed later on, so it has to be off for 80,
        // 70 and 60 to last.
        Assert.All(drivers, d => Assert.False(d.GameObject.GetComponent<SpeedController>()!.Enabled));
        Assert.Equal(3, Manager.EndTrafficIndex);
        // The placed cars are tagged "Coach" and not "AI", so the count of ordinary traffic must
        // not change.
        Assert.Equal(before, Cars.Count);
    }

    [Fact]
    public void End_traffic_cars_of_the_town_drive_the_oncoming_lane()
    {
        Race(1);
        var known = Cars.ToHashSet();

        Manager.GenarateEndTraffic();

        // This uses the level's own templates, unlike the test above, so the new car is a
        // MovingAICar and shows up in Cars.
        MovingAICar car = Assert.Single(Cars, c => !known.Contains(c));
        Assert.True(car.EndWay && car.Istwoway);
        Assert.Equal("AI_END_WAYPOINT", car.waypointContainer!.Name);
    }

    /// <summary>Wakes the traffic at the first spawn point and gives back a car of it that drives.</summary>
    private MovingAICar DrivingCar(HeadlessHost host)
    {
        SpawnAiTraffic spawn = game.Engine.FindAllWithTag(GameObject.UntaggedTag).Select(g => g.GetComponent<SpawnAiTraffic>()).OfType<SpawnAiTraffic>().First();
        // The bus is set 60 m behind the spawn point along its forward direction, near enough to
        // wake traffic without standing on it.
        PutBus(spawn.Transform.Position + spawn.Transform.Forward * -60);
        // Waits for a car faster than 5 m/s, so that a freeze test has real motion to stop; a car
        // merely flagged as moving would not do.
        Assert.True(host.RunUntil(() => Cars.Any(c => c.Ismoving && c.Myrigidbody!.Velocity.Length() > 5), 10));
        return Cars.First(c => c.Ismoving && c.Myrigidbody!.Velocity.Length() > 5);
    }

    private static WheelCollider[] Wheels(MovingAICar car) => [car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel!];

    /// <summary>The car has stopped thinking and driving: no torque, brakes on, wheels straight, and it stands where it stopped.</summary>
    private static void AssertStands(HeadlessHost host, MovingAICar car, int waypoint, float steer)
    {
        Assert.All(Wheels(car), w => Assert.Equal((0f, 0f), (w.MotorTorque, w.SteerAngle)));
        Assert.All(Wheels(car), w => Assert.True(w.BrakeTorque > 0, "a held car's brakes are off"));
        Vector3 at = car.Transform.Position;
        // The caller must have given the car time to come to rest, because this check allows just
        // 0.3 m of creep over its own 2 s.
        host.RunFor(2);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.3f, $"a held car crept {Vector3.Distance(at, car.Transform.Position):0.00} m");
        Assert.True(car.Myrigidbody!.Velocity.Length() < 0.3f, $"a held car still moves at {car.Myrigidbody.Velocity.Length():0.0} m/s");
        // The waypoint and steering input must still be those the caller noted. The input may keep
        // a value other than zero although the wheels stand straight, which shows that the car's
        // thinking is held and not reset.
        Assert.Equal((waypoint, steer), (car.currentWaypoint, car.inputSteer));
    }

    [Theory]
    [InlineData("last chance")]
    [InlineData("complete")]
    [InlineData("failed")]
    public void Traffic_stands_while_the_race_is_paused_or_over(string flag)
    {
        HeadlessHost host = Race(1);
        MovingAICar car = DrivingCar(host);

        switch (flag)
        {
            case "last chance": Hud.ShowResumePage(); break;
            case "complete": RaceStart.IntoFinish(host, Manager._player!); break;
            default: Hud.ShowLevelFail(); break;
        }
        // Noted right after the race stops and before any more time is run, so a car that went on
        // steering or choosing waypoints while braking would be caught.
        int waypoint = car.currentWaypoint;
        float steer = car.inputSteer;
        Vector3 at = car.Transform.Position;
        host.RunFor(3);

        // A car needs some road to brake, so up to 25 m in these 3 s are allowed; the strict check
        // for standing still follows.
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 25, $"the car drove {Vector3.Distance(at, car.Transform.Position):0} m after the race stopped");
        AssertStands(host, car, waypoint, steer);
    }

    [Fact]
    public void Traffic_held_under_the_last_chance_page_drives_on_once_the_race_resumes()
    {
        HeadlessHost host = Race(1);
        MovingAICar car = DrivingCar(host);
        Hud.ShowResumePage();
        // Three seconds let the car brake to a stop before it is checked; its waypoint and
        // steering are read after that.
        host.RunFor(3);
        AssertStands(host, car, car.currentWaypoint, car.inputSteer);

        ResumePage.Obj!.ResumeNow();
        // Measured from the moment of resuming, so the 10 m cannot include any distance rolled
        // before the hold.
        Vector3 at = car.Transform.Position;
        host.RunFor(3);

        Assert.All(Wheels(car), w => Assert.Equal(0f, w.BrakeTorque));
        Assert.True(Vector3.Distance(at, car.Transform.Position) > 10, $"the car drove only {Vector3.Distance(at, car.Transform.Position):0.0} m once the race ran again");
    }

    [Fact]
    public void Once_the_rival_of_a_multiplayer_race_has_finished_the_traffic_stands()
    {
        game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 1, Bus = 0, Multiplayer = true });
        HeadlessHost host = game.Host;
        host.Step();
        host.RunFor(5.1);
        MovingAICar car = DrivingCar(host);

        // Only the rival is sent into the finish. The player is still on the road, so this shows
        // that the rival's arrival alone is enough to hold the traffic.
        RaceStart.IntoFinish(host, Manager._ai[0]!);
        Assert.True(Hud.isAiReached);
        int waypoint = car.currentWaypoint;
        float steer = car.inputSteer;
        host.RunFor(3);

        AssertStands(host, car, waypoint, steer);
    }

    /// <summary>A traffic template driven by the vehicle layer's AI driver, with a speed controller.</summary>
    private Transform DrivenTemplate(int n)
    {
        GameObject root = game.Engine.CreateObject("Coach" + n);
        GameObject coach = game.Engine.CreateObject("CoachBody", root.Transform);
        coach.Tag = "Coach";
        coach.AddComponent<AIDriver>();
        coach.AddComponent<SpeedController>();
        // Switched off once it is built, so the template itself takes no part in the race; the
        // driver sits on a tagged child and not on the root.
        root.SetActive(false);
        return root.Transform;
    }

    public void Dispose() => game.Dispose();
}
