/*
 * Measures how the race's rules act on the buses: the pause holds the player still, the shield
 * pushes, and the finish stops the rival. Race returns after one frame, so a single-player test
 * begins with the shield offer still up and has to wait it out if it wants a running race. The
 * tests then let simulated seconds pass and compare positions and speeds against thresholds,
 * reading the scene's IRaceRules service where the force itself matters.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The race's rules reach the buses, the chase camera and the controls through the race scene's services.</summary>
public sealed class RaceRulesTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private static UIManager Hud => UIManager.Obj!;

    private SceneServices Services => game.Engine.Scenes.ActiveScene.Services;

    /// <summary>
    /// Distance over the ground: both heights are set to 0, so a bus sinking or bouncing on the
    /// spot does not count as moving.
    /// </summary>
    private static float Moved(Transform bus, Vector3 since) => Vector3.Distance(bus.Position with { Y = 0 }, since with { Y = 0 });

    /// <summary>A race of <paramref name="level"/> started from the command line, its first frame run.</summary>
    private HeadlessHost Race(int level, bool multiplayer = false, bool autopilot = false)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Multiplayer = multiplayer, Autopilot = autopilot });
        host.Step();
        return host;
    }

    private static VehicleController Vehicle(Transform bus) => bus.GameObject.GetComponent<VehicleController>()!;

    private static float Kmh(Transform bus) => Vehicle(bus).SpeedKmh;

    [Fact]
    public void While_the_shield_offer_pauses_the_race_the_players_bus_stands_under_full_throttle_and_drives_once_it_is_gone()
    {
        HeadlessHost host = Race(2);
        Assert.IsType<RaceRules>(Services.Get<IRaceRules>());
        Transform bus = Manager._player!;
        VehicleController vehicle = Vehicle(bus);
        Vector3 start = bus.Position;
        // Held down for the whole test, so the pause is what keeps the bus standing and its end is
        // what sets it off.
        game.Engine.Input.SetKey(Key.Up, true);

        host.RunFor(3);
        Assert.True(Hud.isGamePaused);
        Assert.Same(vehicle, game.Engine.FindComponent<DrivingControls>()!.Vehicle);
        Assert.Same(bus, game.Engine.FindComponent<FollowCamera>()!.target);
        // Full throttle does reach the vehicle, which rules out lost input as the reason the bus
        // stands still.
        Assert.Equal(1f, vehicle.Throttle);
        Assert.True(Moved(bus, start) < 0.2f, $"the bus moved {Moved(bus, start):0.00} m during the shield offer");

        // Six seconds in all: the offer goes after about four, leaving roughly two at full
        // throttle to cover the 5 metres.
        host.RunFor(3);
        Assert.False(Hud.isGamePaused);
        Assert.True(Moved(bus, start) > 5, $"the bus moved only {Moved(bus, start):0.00} m after the offer");
    }

    [Fact]
    public void The_shield_pushes_the_players_bus_with_no_throttle_and_no_other_bus_and_stops_pushing_when_it_ends()
    {
        HeadlessHost host = Race(2);
        host.RunFor(4.5);
        Assert.False(Hud.isGamePaused);
        Transform bus = Manager._player!;
        VehicleController player = Vehicle(bus);
        // Built far from the player's bus so that no contact between them can move it; any
        // movement would have to come from the shield's force.
        GameObject other = BusFactory.Build(game.Engine.Scenes.ActiveScene, 3, "OtherBus", "AI", new Vector3(2000, 0, 2000), 0);
        // Lets both buses settle before their positions are taken. The second after that shows
        // that the player's bus does not creep by itself, so later movement can be put down to the
        // shield.
        host.RunFor(1);
        (Vector3 busAt, Vector3 otherAt) = (bus.Position, other.Transform.Position);
        host.RunFor(1);
        Assert.True(Moved(bus, busAt) < 0.1f, $"the bus crept {Moved(bus, busAt):0.00} m with no throttle");

        Manager.ActivatedShield();
        host.RunFor(1.5);
        Assert.True(Moved(bus, busAt) > 3, $"the shield pushed the bus only {Moved(bus, busAt):0.00} m");
        Assert.Equal(IngameManager.ShieldForce, Services.Get<IRaceRules>().ExtraForwardForce(player));
        Assert.True(Moved(other.Transform, otherAt) < 0.1f, "the shield pushed another bus");

        // With the 1.5 seconds above this makes 5.5 since activation, past the shield's end.
        host.RunFor(4);
        Assert.False(IngameManager.isShieldActivated);
        Assert.Equal(0f, Services.Get<IRaceRules>().ExtraForwardForce(player));
        // The bus still rolls when the shield ends, so a change of position would prove nothing.
        // Falling speed is the sign that the push has gone.
        float shieldEnded = Kmh(bus);
        host.RunFor(1);
        Assert.True(Kmh(bus) < shieldEnded, $"the bus still gathered speed once the shield ended: {shieldEnded:0} then {Kmh(bus):0} km/h");
    }

    [Fact]
    public void Once_the_rival_has_reached_the_finish_it_stands_while_the_autopilot_on_the_players_bus_drives_on()
    {
        HeadlessHost host = Race(1, multiplayer: true, autopilot: true);
        // Covers the countdown, which RaceFlowTests waits out in 5.1 seconds, and leaves both
        // buses about three to pick up speed.
        host.RunFor(8);
        Transform rival = Manager._ai[0]!;
        Transform bus = Manager._player!;
        Assert.True(Kmh(rival) > 10, $"the rival drives at only {Kmh(rival):0} km/h");
        Assert.True(Kmh(bus) > 10, $"the autopilot drives at only {Kmh(bus):0} km/h");

        rival.Position = Manager.GameFinish!.Transform.Position with { Y = 0 };
        host.Step(3);
        Assert.True(Hud.isAiReached);
        host.RunFor(4);

        VehicleController stopped = Vehicle(rival);
        // The rival is stopped through its controls, with throttle released and brake full, so it
        // needs the seconds above to come to rest.
        Assert.Equal((0f, 1f), (stopped.Throttle, stopped.Brake));
        Assert.True(stopped.SpeedKmh < 1, $"the rival still drives at {stopped.SpeedKmh:0.0} km/h");
        // The rival's finish is a single flag for the race, so this guards against the stop
        // reaching a bus that is driven automatically but has not finished.
        Assert.True(Kmh(bus) > 10, $"the autopilot stopped with the rival: {Kmh(bus):0} km/h");
    }

    public void Dispose() => game.Dispose();
}
