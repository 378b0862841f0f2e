using System.Numerics;
using BusDash.Engine.Hosting;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The race's HUD leaves the view clear where the driving happens: the speed readout off the bus, the level-1 help off the road ahead.</summary>
public sealed class HudPlacementTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private RectF Rect(string name) => UiTree.RectOf(game.Engine.Find(name)!, game.Engine.Ui.WindowSize)!.Value;

    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private HeadlessHost Race(int level, int bus, bool multiplayer)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = bus, Multiplayer = multiplayer });
        host.Step();
        host.RunFor(multiplayer ? 5.1 : 4.1);
        return host;
    }

    private void Drive(HeadlessHost host, double seconds)
    {
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Up {seconds}")));
        host.RunFor(seconds);
    }

    /// <summary>Each row: a race (the shortest and the longest, the lowest and the tallest buses, by day and by night), and how long the bus has been driven.</summary>
    [Theory]
    [InlineData(4, 2, false, 0)]
    [InlineData(15, 9, false, 0)]
    [InlineData(2, 4, false, 6)]
    [InlineData(1, 11, true, 0)]
    [InlineData(1, 6, true, 6)]
    public void The_speed_readout_covers_nothing_of_the_bus_and_its_digits_stand_on_an_opaque_backing(int level, int bus, bool multiplayer, double driven)
    {
        HeadlessHost host = Race(level, bus, multiplayer);
        Drive(host, driven);
        host.Step(2);

        RectF readout = Rect("Speedometer");
        RectF seen = new ScreenProjection(game.Engine).Around(Manager._player!.Find("Model")!);
        Assert.True(seen.Width > 100 && seen.Height > 100, $"the bus is drawn at {seen}");
        Assert.False(Overlap(readout, seen), $"the readout at {readout} covers the bus at {seen}");
        Assert.Equal(255, game.Engine.Find("Speedometer")!.GetComponent<Image>()!.Color.A);
    }

    /// <summary>The help of level 1 shows for five seconds once the shield offer has closed; while the bus drives off under it, no part of the road ahead as far as the fog lies under the box.</summary>
    [Fact]
    public void The_level_1_help_lies_off_the_road_ahead_while_it_shows()
    {
        HeadlessHost host = Race(1, 0, multiplayer: false);
        Assert.NotNull(game.Engine.Find("Help"));
        TrackPath path = LevelLoader.Load(1).Path;
        float half = LevelLoader.Load(1).File.RoadWidth / 2;
        float fog = game.Engine.FindComponent<Sky>()!.FogEnd;

        for (int look = 0; look < 3; look++)
        {
            RectF help = Rect("Help");
            var projection = new ScreenProjection(game.Engine);
            float from = RoutePlaces.Along(path, Manager._player!.Position);
            int seen = 0;
            for (float d = from; d <= Math.Min(path.Length, from + fog); d += 2)
            {
                for (float across = -half; across <= half; across += half / 4)
                {
                    if (projection.Project(path.At(d, across).Point) is not Vector2 p || !projection.InWindow(p))
                        continue;
                    seen++;
                    Assert.False(help.Contains(p), $"the help at {help} covers the road {d - from:F0} m ahead at {p}");
                }
            }
            Assert.True(seen > 100, $"only {seen} points of the road ahead are in view");
            Drive(host, 1.5);
        }
        Assert.NotNull(game.Engine.Find("Help"));
    }

    public void Dispose() => game.Dispose();
}
