/*
 * Follows a level from text to running race. Some tests parse strings and expect either a level
 * with its path laid out or a LevelFormatException naming file, field and reason. Others load the
 * shipped levels by number, or launch a race on one and inspect the objects found in the scene.
 * Launched races are stepped before anything is looked up or clicked. The test framework makes a
 * new instance for each case, so no case sees another's game.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

public sealed class LevelFileTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// The smallest useful route with a bend: 200 m, a right turn of 90 degrees at a radius of 40
    /// m, then 200 m. The expected numbers in the good-file test follow from these figures.
    /// </summary>
    private const string Good = """
        {
          "name": "Test Street", "district": "suburb", "seed": 1, "roadWidth": 14,
          "route": [["straight", 200], ["right", 90, 40], ["straight", 200]],
          "items": [{"type": "booster", "at": 100}]
        }
        """;

    [Fact]
    public void Every_shipped_level_loads_and_grows_longer_towards_the_end()
    {
        List<Level> levels = [.. Enumerable.Range(1, LevelLoader.LevelCount).Select(LevelLoader.Load)];
        Assert.All(levels, l => Assert.True(l.Path.Length > 800, $"{l.File.Name} is {l.Path.Length} m"));
        // Only the ends of the range are compared: the shortest level from the tenth on must beat
        // the longest of the first three. The levels between may come in any order of length.
        Assert.True(levels.Skip(9).Min(l => l.Path.Length) > levels.Take(3).Max(l => l.Path.Length));
        Assert.Equal(LevelLoader.LevelCount, levels.Select(l => l.File.Name).Distinct().Count());
    }

    /// <summary>
    /// Each row pairs a document with the start of the field path it must be blamed on. Indexes
    /// count from zero, so route[1][2] is the third entry of the second route piece, here the
    /// radius of 4.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"colour\": 3}", "colour")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"roadWidth\": 3}", "roadWidth")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"wiggle\", 400]]}", "route[0][0]")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400], [\"left\", 90, 4]]}", "route[1][2]")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400], [\"left\", 90]]}", "route[1]")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 100]]}", "route")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [{\"type\": \"booster\", \"at\": 9000}]}", "items[0].at")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [{\"type\": \"fail\", \"at\": 100, \"side\": \"up\", \"kind\": \"water\"}]}", "items[0].side")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [{\"type\": \"ufo\", \"at\": 100}]}", "items[0].type")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", \"far\"]]}", "route[0][1]")]
    [InlineData("{\"name\": ", "name")]
    [InlineData("[1, 2]", "(document)")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [{\"type\": \"signal\", \"at\": 100, \"kind\": \"red\", \"cycle\": 1}]}", "items[0].cycle")]
    [InlineData("{\"name\": null, \"route\": [[\"straight\", 400]]}", "name")]
    [InlineData("{\"name\": \"x\", \"route\": [null]}", "route[0]")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [null]}", "items[0]")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 400]], \"items\": [{\"type\": null, \"at\": 30}]}", "items[0].type")]
    [InlineData("{\"name\": \"x\", \"route\": [[\"straight\", 2000], [\"left\", 180, 1000], [\"straight\", 2000], [\"right\", 180, 1000], [\"straight\", 2000], [\"left\", 180, 1000], [\"straight\", 2000], [\"right\", 180, 1000]]}", "route")]
    public void A_bad_level_file_names_the_file_and_the_field(string text, string field)
    {
        LevelFormatException e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("level07.json", 7, text));
        Assert.Equal("level07.json", e.File);
        // A prefix is enough, so the loader may name a more exact place inside the expected field.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        Assert.StartsWith("level07.json: " + e.Field + ": ", e.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(e.Reason));
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_is_refused_as_a_document()
    {
        // The escape puts half of a surrogate pair into the string, which has no valid UTF-8 form.
        // The fault is therefore reported against the whole document, not against the name that
        // holds it.
        LevelFormatException e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("level07.json", 7, "{\"name\": \"\uD800\"}"));
        Assert.Equal("(document)", e.Field);
    }

    [Fact]
    public void A_good_file_lays_its_route_and_keeps_its_items()
    {
        Level level = LevelLoader.Parse("test.json", 1, Good);
        // The path goes on past the route by RunOut, so that is taken off first. The bend is a
        // quarter circle, 40 × π / 2 ≈ 62.8 m, which with the two straights makes about 462.8 m.
        Assert.InRange(level.Path.Length - Level.RunOut, 460, 464);
        (System.Numerics.Vector3 end, float yaw) = level.Path.At(level.Path.Length - Level.RunOut);
        Assert.InRange(yaw, 89.5f, 90.5f);
        // The route sets off along Z, so the first straight adds nothing to X. The bend adds its
        // radius of 40 and the last straight 200: about 240.
        Assert.InRange(end.X, 236, 242);
        (System.Numerics.Vector3 runOut, float runOutYaw) = level.Path.At(level.Path.Length);
        Assert.Equal(yaw, runOutYaw, 0.5f);
        // The run-out keeps the final heading, here along X, so X alone grows by its whole length.
        Assert.InRange(runOut.X - end.X, Level.RunOut - 1, Level.RunOut + 1);
        Assert.Single(level.File.Items);
    }

    [Fact]
    public void A_race_on_a_level_that_is_not_shipped_is_refused_on_screen_and_the_menu_is_one_click_away()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 16 });
        host.Step(2);
        Assert.NotNull(game.Engine.Find("LevelErrorPanel"));
        // A refused level must leave no half-started race behind the error panel.
        Assert.Null(game.Engine.Find(GameScene.PlayerName));
        Assert.Contains("level16.json: (file): no level 16", game.Engine.Find("LevelErrorText")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);

        host.Click("BackToMenuBtn");
        host.Step(2);
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_built_level_has_every_named_object_the_race_looks_for()
    {
        // The level chosen here has to hold at least one of each item tagged below; removing its
        // last booster or fail zone from the file would break this test.
        game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 8 }).Step(2);
        GameEngine e = game.Engine;
        foreach (string name in new[] { "Waypoints_TRACK", "AI_START_WAYPOINT", "AI_END_WAYPOINT", "Player_posi", "AI_Posi_1", "AI_Traffic", "AI_TRAFFIC_END" })
            Assert.NotNull(e.Find(name));
        foreach (string tag in new[] { "Finish", "Booster", "FailCube", "AI_CAR_TRIGGER", "Obstacle", "Waypoint" })
            Assert.NotEmpty(e.FindAllWithTag(tag));
        // A signal carries one tag or the other depending on its colour at that moment, so either
        // will do.
        Assert.NotEmpty(e.FindAllWithTag("Redsignal").Concat(e.FindAllWithTag("Greensignal")));
        Assert.True(e.Find("Waypoints_TRACK")!.GetComponent<WaypointContainer>()!.waypoints.Count > 100);
    }

    [Fact]
    public void Signals_change_colour_on_their_cycle_and_their_lamps_follow()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 1 });
        host.Step(2);
        TrafficSignal signal = game.Engine.FindComponent<TrafficSignal>()!;
        Assert.Equal(12f, signal.Cycle);
        // The starting colour is read, not assumed; all later checks are relative to it.
        bool red = signal.IsRed;
        Assert.Equal((red, !red), (signal.RedLamp!.ActiveSelf, signal.GreenLamp!.ActiveSelf));
        // Cycle is the time between two changes, not a full red and green round: 12.1 s passes one
        // change and stops well before the next at 24 s.
        host.RunFor(12.1);
        Assert.Equal(!red, signal.IsRed);
        Assert.Equal(signal.IsRed ? "Redsignal" : "Greensignal", signal.GameObject.Tag);
        Assert.Equal((!red, red), (signal.RedLamp.ActiveSelf, signal.GreenLamp.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_road_and_its_pavements_leave_no_ground_showing_through_along_the_route_and_round_its_bends(int number)
    {
        game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = number }).Step(2);
        Level level = LevelLoader.Load(number);
        float half = level.File.RoadWidth / 2;
        List<Matrix4x4> pieces = [.. game.Engine.Scenes.ActiveScene.Roots
            .SelectMany(r => r.GetComponentsInChildren<MeshRenderer>())
            .Where(m => m.GameObject.Name is "Asphalt" or "Pavement")
            .Select(m => m.Transform.LocalToWorld)];
        var fails = level.File.Items.Where(i => i.Type == "fail").ToList();
        // Each piece is a unit shape stretched by its transform, so a point lies over it when its
        // local X and Z are within half a unit. Across a 14 m wide piece, 6.9 m off the middle
        // gives 0.49 and is covered; 7.1 m gives 0.51 and isn't. Height is ignored.
        bool Covered(Vector3 point) => pieces.Any(world =>
            Matrix4x4.Invert(world, out Matrix4x4 local)
            && Vector3.Transform(point, local) is var p && MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f);

        for (float d = 1; d < level.Path.Length - 1; d += 0.5f)
        {
            // Fail zones and 6 m either side of them aren't checked: one at 100 m that is 20 m
            // long skips from 94 m to 126 m.
            if (fails.Any(f => d > f.At - 6 && d < f.At + f.Length + 6))
                continue;
            // Samples both outer pavement edges, both road edges and the middle, 0.1 m inside each
            // edge so that rounding can't decide. On a 14 m road the road edges are tested at 6.9
            // m.
            foreach (float offset in new[] { -half - LevelBuilder.PavementWidth + 0.1f, -half + 0.1f, 0, half - 0.1f, half + LevelBuilder.PavementWidth - 0.1f })
                Assert.True(Covered(level.Path.At(d, offset).Point), $"ground shows through {offset} m off the route at {d} m");
        }
    }

    public void Dispose() => game.Dispose();
}
