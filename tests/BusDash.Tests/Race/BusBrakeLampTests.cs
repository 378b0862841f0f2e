using BusDash.Engine.Hosting;
using BusDash.Engine.Render;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The player's bus shows brake lamps while it brakes: the brake key, or the throttle pulled back while it still rolls forward.</summary>
public sealed class BusBrakeLampTests : IDisposable
{
    private readonly GameRunner game = new();

    private BrakeLight[] Lamps => IngameManager.Obj!._player!.GameObject.GetComponent<BusBrakeLamps>()!.Lamps;

    private bool AllLit => Lamps.All(l => l.On && l.GameObject.GetComponent<MeshRenderer>()!.Color == BrakeLight.Lit);

    private bool NoneLit => Lamps.All(l => !l.On && l.GameObject.GetComponent<MeshRenderer>()!.Color != BrakeLight.Lit);

    private void Hold(HeadlessHost host, string key, double seconds) =>
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{key} {seconds}")));

    [Fact]
    public void The_tail_lamps_light_while_braking_and_go_dark_when_driving_or_reversing()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3);
        Assert.Equal(2, Lamps.Length);
        Hold(host, "Up", 3);
        host.RunFor(2);
        Assert.True(NoneLit);

        // Pulled back while rolling forward: that is braking.
        host.RunFor(1.1);
        Hold(host, "Down", 0.3);
        host.Step(2);
        Assert.True(AllLit);
        host.RunFor(0.5);
        Assert.True(NoneLit);

        Hold(host, "Space", 0.5);
        host.Step(2);
        Assert.True(AllLit);
        host.RunFor(3);

        // Stopped, the down key reverses, with the lamps dark.
        Hold(host, "Down", 1);
        host.RunFor(0.8);
        Assert.True(IngameManager.Obj!._player!.GameObject.GetComponent<VehicleController>()!.ForwardSpeed < 0);
        Assert.True(NoneLit);
    }

    public void Dispose() => game.Dispose();
}
