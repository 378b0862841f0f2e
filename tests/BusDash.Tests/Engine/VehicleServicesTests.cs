/*
 * Runs small scenes with physics to see how vehicles, AI drivers, the follow camera and the
 * driving controls use the services registered with their scene. Rules plays three of those
 * services at once, and a test changes its answers while the scene runs. Vehicle and Driver build
 * a vehicle and give it a straight track; movement is then judged by the z position, as vehicles
 * face +z. Vehicles in one scene stand 12 m apart in x, so they do not touch.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Logging;
using BusDash.Engine.Physics;
using BusDash.Engine.Vehicles;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The vehicle layer asks its own scene for the race's rules, the camera's target and the player's vehicle.</summary>
public sealed class VehicleServicesTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>A race whose answers the test sets.</summary>
    private sealed class Rules : IRaceRules, ICameraTargetSource, IPlayerVehicleSource
    {
        /// <summary>
        /// Halt applies to whichever vehicle asks, while Stop is asked for by AI drivers. Both can
        /// be changed between frames.
        /// </summary>
        public bool Halt;
        public bool Stop;
        public VehicleController? Pushed;
        public float Push;

        public bool IsHalted(VehicleController vehicle) => Halt;

        /// <summary>
        /// Gives the push to the one chosen vehicle and zero to the rest, also while none is
        /// chosen.
        /// </summary>
        public float ExtraForwardForce(VehicleController vehicle) => vehicle == Pushed ? Push : 0;

        public bool IsStopped(AIDriver driver) => Stop;

        public Transform? CameraTarget { get; set; }

        public VehicleController? PlayerVehicle { get; set; }
    }

    /// <summary>A four-wheeled vehicle at <paramref name="x"/> facing +z.</summary>
    private VehicleController Vehicle(string name, float x)
    {
        GameObject car = f.Scene.CreateObject(name);
        car.Transform.LocalPosition = new Vector3(x, 0, 0);
        car.AddComponent<Rigidbody>().Mass = 6000;
        car.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 3, 10);
        VehicleController vehicle = car.AddComponent<VehicleController>();
        // Places a wheel relative to the body, as its child: positive dz is the front and negative
        // dx the left.
        WheelCollider Wheel(float dx, float dz)
        {
            GameObject w = f.Scene.CreateObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(dx, 0, dz);
            return w.AddComponent<WheelCollider>();
        }
        (vehicle.FrontLeft, vehicle.FrontRight, vehicle.RearLeft, vehicle.RearRight) = (Wheel(-1, 3), Wheel(1, 3), Wheel(-1, -3), Wheel(1, -3));
        return vehicle;
    }

    /// <summary>An AI driver on a straight 400 m track along +z at <paramref name="x"/>.</summary>
    private AIDriver Driver(VehicleController vehicle, float x)
    {
        // Forty points, 10 m apart, starting 10 m ahead of the vehicle. They are in place before
        // the container is added.
        GameObject track = f.Scene.CreateObject("Track");
        for (int z = 10; z <= 400; z += 10)
            f.Scene.CreateObject("Point", track.Transform).Transform.LocalPosition = new Vector3(x, 0, z);
        track.AddComponent<WaypointContainer>();
        AIDriver driver = vehicle.GameObject.AddComponent<AIDriver>();
        (driver.waypointsContainer, driver.SightDistance) = (track.GetComponent<WaypointContainer>(), 0);
        return driver;
    }

    private static float Z(Component c) => c.Transform.Position.Z;

    [Fact]
    public void In_a_scene_without_a_race_vehicles_drive_and_a_camera_and_controls_without_their_own_wait()
    {
        VehicleController driven = Vehicle("Driven", 0);
        Driver(driven, 0);
        VehicleController throttled = Vehicle("Throttled", 12);
        GameObject eye = f.Scene.CreateObject("Eye");
        eye.Transform.LocalPosition = new Vector3(0, 40, -5);
        FollowCamera camera = eye.AddComponent<FollowCamera>();
        DrivingControls controls = f.Scene.CreateObject("Controls").AddComponent<DrivingControls>();
        // Held down all through the test, so controls without a vehicle have input that they could
        // wrongly act on.
        f.Engine.Input.SetKey(Key.Up, true);

        for (int i = 0; i < 180; i++)
        {
            // Set again before each frame, since no driver or controls look after this vehicle.
            throttled.Throttle = 1;
            f.Frames(1);
        }

        Assert.True(Z(driven) > 10, $"the AI driver's vehicle stood at z {Z(driven)}");
        Assert.True(Z(throttled) > 10, $"the throttled vehicle stood at z {Z(throttled)}");
        Assert.Null(camera.target);
        // With no target to follow, the camera must stay exactly where it was put.
        Assert.Equal(new Vector3(0, 40, -5), eye.Transform.Position);
        Assert.Null(controls.Vehicle);
        Assert.DoesNotContain(f.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_rules_of_its_scene_stop_ai_drivers_that_halt_with_the_race_halt_every_vehicle_and_push_the_one_they_push()
    {
        // Stop is on and the rules are registered before the vehicles exist, so the first driver
        // is held from the start.
        var rules = new Rules { Stop = true };
        f.Scene.Services.Register<IRaceRules>(rules);
        VehicleController stopping = Vehicle("Stopping", 0);
        Driver(stopping, 0);
        VehicleController standIn = Vehicle("StandIn", 12);
        // This driver does not heed Stop and drives off while the race holds the other one. It is
        // still subject to Halt, as the later part shows.
        Driver(standIn, 12).HaltsWithRace = false;
        VehicleController pushed = Vehicle("Pushed", 24);
        VehicleController idle = Vehicle("Idle", 36);
        rules.Pushed = pushed;

        f.Seconds(3);
        Assert.InRange(Z(stopping), -0.2f, 0.2f);
        // Being stopped means no throttle and full brake, not merely a missing throttle.
        Assert.Equal((0f, 1f), (stopping.Throttle, stopping.Brake));
        Assert.True(Z(standIn) > 10, $"the stand-in driver stood at z {Z(standIn)}");

        // On a mass of 6000 this gives at most 6.7 m/s², or some 13 m in two seconds without
        // resistance, so 5 m leaves room for drag.
        rules.Push = 40_000;
        f.Seconds(2);
        Assert.True(Z(pushed) > 5, $"the pushed vehicle stood at z {Z(pushed)}");
        // This vehicle has neither driver nor push, so its standing still shows that the push
        // reached only the chosen one.
        Assert.InRange(Z(idle), -0.2f, 0.2f);

        (rules.Halt, rules.Stop) = (true, false);
        // Stop was lifted as Halt came on, so from here the halt alone holds the stopping driver.
        // One frame is enough for the wheels to lose their motor torque and get the full brake,
        // even on the vehicle still being pushed.
        f.Frames(1);
        Assert.All(new[] { standIn.RearLeft!, standIn.RearRight!, pushed.FrontLeft! }, w => Assert.Equal((0f, standIn.BrakeTorque), (w.MotorTorque, w.BrakeTorque)));
        // Gives the moving vehicles time to come to rest. Their places are then compared over one
        // more second, to two decimals.
        f.Seconds(4);
        (float standInAt, float pushedAt, float stoppingAt) = (Z(standIn), Z(pushed), Z(stopping));
        f.Seconds(1);
        Assert.Equal(standInAt, Z(standIn), 2);
        Assert.Equal(pushedAt, Z(pushed), 2);
        Assert.Equal(stoppingAt, Z(stopping), 2);
    }

    [Fact]
    public void A_camera_and_controls_without_their_own_take_their_scenes_camera_target_and_player_vehicle()
    {
        VehicleController bus = Vehicle("Bus", 0);
        var rules = new Rules();
        f.Scene.Services.Register<ICameraTargetSource>(rules);
        f.Scene.Services.Register<IPlayerVehicleSource>(rules);
        FollowCamera camera = f.Scene.CreateObject("Eye").AddComponent<FollowCamera>();
        DrivingControls controls = f.Scene.CreateObject("Controls").AddComponent<DrivingControls>();
        // The sources are registered but answer null for these frames. Camera and controls must
        // take that without failing and ask again later, as the answers are filled in only
        // afterwards.
        f.Frames(10);
        Assert.Null(camera.target);
        Assert.Null(controls.Vehicle);

        (rules.CameraTarget, rules.PlayerVehicle) = (bus.Transform, bus);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Seconds(2);

        Assert.Same(bus.Transform, camera.target);
        Assert.Same(bus, controls.Vehicle);
        Assert.True(Z(bus) > 2, $"the controls did not drive the bus: z {Z(bus)}");
        // The camera trails the bus, so it has to be more than 5 m behind it along z.
        Assert.True(Z(camera) < Z(bus) - 5, $"the camera is not behind the bus: {Z(camera)} against {Z(bus)}");
    }

    public void Dispose() => f.Dispose();
}
