using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Physics;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// A bus stuck against the street's edge, turned the wrong way or driven off down a cross street is
/// offered, after <see cref="BackOnTheRoad.Delay"/> seconds and not before, a way back: the R key, the
/// button, or the button through the keyboard's focus put it on the nearest point of the route, facing
/// along it, while the race clock runs on.
/// </summary>
public sealed class BackOnTheRoadTests : IDisposable
{
    private const int Level = 1;

    /// <summary>Level 1's first junction: its signal's stop line, in metres along the route.</summary>
    private const float JunctionAt = 340;

    private readonly GameRunner game = new();
    private readonly Level level = LevelLoader.Load(Level);

    private TrackPath Path => level.Path;

    private Transform Bus => IngameManager.Obj!._player!;

    private bool Offered => game.Engine.Find("ResetCanvas")!.GetComponent<BackOnTheRoad>()!.IsOffered;

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    public static TheoryData<string, string> Troubles => new()
    {
        { "stuck against the edge", BackOnTheRoad.StuckText },
        { "turned the wrong way", BackOnTheRoad.WrongWayText },
        { "down a cross street", BackOnTheRoad.OffRoadText },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_offer_comes_after_the_delay_and_the_R_key_puts_the_bus_back_on_the_route_as_the_clock_runs(string trouble, string prompt)
    {
        HeadlessHost host = Into(trouble);
        host.RunFor(BackOnTheRoad.Delay - 0.3);
        Vector3 before = Bus.Position;
        host.PressKey(Key.R);
        Assert.False(Offered, $"{trouble}: offered before the delay");
        Assert.True(Vector3.Distance(before, Bus.Position) < 1f, $"{trouble}: R moved the bus with no offer up");
        Assert.DoesNotContain("R  RESET", Text("KeyHintText"), StringComparison.Ordinal);

        host.RunFor(0.6);
        Assert.True(Offered, $"{trouble}: no offer after the delay");
        Assert.Equal(prompt, Text("ResetPrompt"));
        Assert.Contains("R  RESET", Text("KeyHintText"), StringComparison.Ordinal);

        float clock = UIManager.GameTimer;
        (Vector3 spot, float yaw) = NearestOnRoute(Bus.Position);
        host.PressKey(Key.R);
        AssertOnRoute(trouble, spot, yaw);
        Assert.False(Offered);
        host.Step();
        Assert.DoesNotContain("R  RESET", Text("KeyHintText"), StringComparison.Ordinal);
        Assert.True(UIManager.GameTimer < clock, $"{trouble}: the clock stopped");
        host.RunFor(1);
        Assert.InRange(clock - UIManager.GameTimer, 1f, 1.2f);
    }

    public static TheoryData<string> Ways => ["the R key", "a click on the button", "the keyboard's focus and Enter"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_offer_is_taken_by_the_key_the_button_or_the_focus(string way)
    {
        HeadlessHost host = Into("stuck against the edge");
        host.RunFor(BackOnTheRoad.Delay + 0.3);
        Assert.True(Offered);
        (Vector3 spot, float yaw) = NearestOnRoute(Bus.Position);
        switch (way)
        {
            case "the R key":
                host.PressKey(Key.R);
                break;
            case "a click on the button":
                host.Click("ResetBtn");
                break;
            default:
                host.PressKey(Key.Tab);
                Assert.Equal("ResetBtn", game.Engine.Ui.Focused?.GameObject.Name);
                host.PressKey(Key.Enter);
                break;
        }
        AssertOnRoute(way, spot, yaw);
    }

    /// <summary>A race of level 1 under way with its bus put in trouble; a key stays held throughout, so the key hint shows.</summary>
    private HeadlessHost Into(string trouble)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, Level);
        Rigidbody body = Bus.GameObject.GetComponent<Rigidbody>()!;
        float length = Bus.GameObject.GetComponent<BoxCollider>()!.Size.Z;
        float edge = level.File.RoadWidth / 2 + LevelBuilder.PavementWidth;
        (Vector3 at, float yaw, string key) = trouble switch
        {
            // Square to the route, its nose a little short of the edge behind the pavement, pushing.
            "stuck against the edge" => (Path.At(100, edge - length / 2 + 0.2f).Point, Path.At(100).Yaw + 90, "Up"),
            "turned the wrong way" => (Path.At(100).Point, Path.At(100).Yaw + 180, "Space"),
            _ => (Path.At(JunctionPlan.For(new LevelItem { At = JunctionAt }).Centre, edge + 30).Point, Path.At(JunctionAt).Yaw + 90, "Space"),
        };
        body.Teleport(at, yaw);
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, string.Create(CultureInfo.InvariantCulture, $"{key} 20")));
        if (key == "Up")
        {
            // It rolls the last bit of the way, so the delay runs from where it comes to a stand at the edge.
            body.Velocity = Bus.Forward * 2;
            Assert.True(host.RunUntil(() => Bus.GameObject.GetComponent<VehicleController>()!.SpeedKmh < BackOnTheRoad.StuckSpeed * 3.6f, 2));
        }
        host.Step();
        return host;
    }

    private void AssertOnRoute(string how, Vector3 spot, float yaw)
    {
        Assert.True(Vector3.Distance(Bus.Position with { Y = 0 }, spot with { Y = 0 }) < 0.3f, $"{how}: the bus stands at {Bus.Position}, not on the route at {spot}");
        Assert.Equal(yaw, Bus.Yaw, 1f);
        Assert.True(Bus.GameObject.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{how}: the bus was still moving");
    }

    /// <summary>The nearest point of the route's centre line and the heading there.</summary>
    private (Vector3 Point, float Yaw) NearestOnRoute(Vector3 at)
    {
        (Vector3 Point, float Yaw) best = Path.At(0);
        for (float d = 0; d <= Path.Length; d += 0.25f)
        {
            (Vector3 p, float yaw) = Path.At(d);
            if (Vector3.Distance(p with { Y = 0 }, at with { Y = 0 }) < Vector3.Distance(best.Point with { Y = 0 }, at with { Y = 0 }))
                best = (p, yaw);
        }
        return best;
    }

    public void Dispose() => game.Dispose();
}
