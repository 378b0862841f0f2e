/*
 * Checks junctions first as geometry, then in motion. The geometry test builds each level in a
 * bare engine fixture and compares its scene objects with the plan worked out from the level file.
 * The motion test races level 2 through the game runner and follows the cross cars for 3000
 * frames. Both take their bearings from the plan's centre on the route's path, so a change to the
 * plan moves what both of them expect.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>Every signal of a shipped level stands at a junction with a cross street, and the cross street's traffic keeps to its own lights.</summary>
[LongRunning]
public sealed class JunctionTests : IDisposable
{
    private readonly GameRunner game = new();

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, LevelLoader.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_signal_stands_at_a_junction_on_straight_road_whose_cross_street_runs_clear_of_buildings(int number)
    {
        using var f = new EngineFixture();
        Level level = LevelLoader.Load(number);
        GameObject root = LevelBuilder.Build(f.Scene, level);
        TrackPath path = level.Path;
        float half = level.File.RoadWidth / 2;
        List<LevelItem> signals = [.. level.File.Items.Where(i => i.Type == "signal")];
        List<Transform> junctions = [.. root.Transform.Children.Where(c => c.GameObject.Name == "Junction")];
        Assert.NotEmpty(signals);
        // Zip below drops whatever has no partner, so equal counts are needed for every signal to
        // be checked. It also pairs by position: junctions must be built in the order of the
        // file's signals.
        Assert.Equal(signals.Count, junctions.Count);
        // Only solid, fixed boxes count as being in the way: triggers, anything on a rigidbody and
        // tagged obstacles are left out.
        List<Transform> blocks = [.. root.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger && b.AttachedRigidbody is null && b.GameObject.Tag != "Obstacle").Select(b => b.Transform)];

        foreach ((LevelItem signal, Transform junction) in signals.Zip(junctions))
        {
            JunctionPlan plan = JunctionPlan.For(signal);
            Vector3 centre = path.At(plan.Centre).Point;
            TrafficSignal own = Assert.Single(junction.GameObject.GetComponentsInChildren<TrafficSignal>());
            Assert.True(Vector3.Distance(own.Transform.Position with { Y = 0 }, centre) < JunctionPlan.CrossWidth, $"level {number}: the signal at {signal.At} m stands {Vector3.Distance(own.Transform.Position with { Y = 0 }, centre):0} m from its junction");
            // A bend through the junction would show as a difference in heading between the two
            // ends of its straight approaches.
            Assert.Equal(path.At(plan.From - JunctionPlan.StraightApproach).Yaw, path.At(plan.To + JunctionPlan.StraightApproach).Yaw, 0.5f);
            List<JunctionSignal> others = junction.GameObject.GetComponentsInChildren<JunctionSignal>();
            // With the route's own signal these three make four, matching the four heads and four
            // stop lines counted next.
            Assert.Equal((1, 2), (others.Count(s => !s.Opposite), others.Count(s => s.Opposite)));
            Assert.Equal(4, junction.GameObject.GetComponentsInChildren<MeshRenderer>().Count(m => m.GameObject.Name == "SignalHead"));
            Assert.Equal(4, junction.GameObject.GetComponentsInChildren<MeshRenderer>().Count(m => m.GameObject.Name == "StopLine"));
            foreach (float side in new[] { -1f, 1f })
            {
                foreach (Vector3 p in plan.Arm(path, half, side))
                {
                    // The arm is tested as a row of points, each with half the street's width as
                    // reach, so the street's full breadth is covered.
                    Transform? inTheWay = blocks.FirstOrDefault(b => Overlaps(b, p, JunctionPlan.CrossWidth / 2));
                    Assert.True(inTheWay is null, $"level {number}: {inTheWay?.GameObject.Name} stands on the cross street at {signal.At} m");
                }
            }
        }
    }

    /// <summary>Whether a box comes within <paramref name="reach"/> of a point, on the ground.</summary>
    private static bool Overlaps(Transform box, Vector3 point, float reach)
    {
        // Turns the offset into the box's own axes. For a box at yaw 90, a point 5 m along world Z
        // gives x = -5 and z = 0.
        float r = -box.Yaw * MathF.PI / 180f;
        Vector3 d = point - box.Position;
        float x = d.X * MathF.Cos(r) + d.Z * MathF.Sin(r), z = -d.X * MathF.Sin(r) + d.Z * MathF.Cos(r);
        // The box is grown by the reach on both axes: one 10 m wide with a reach of 4 m is hit
        // when x is under 9 m from its middle. Corners stay square, so the test is slightly strict
        // there.
        return MathF.Abs(x) < box.LocalScale.X / 2 + reach && MathF.Abs(z) < box.LocalScale.Z / 2 + reach;
    }

    [Fact]
    public void Cross_traffic_stops_at_its_red_and_crosses_on_its_green()
    {
        const int number = 2;
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = number, Bus = 0 });
        host.Step();
        host.RunFor(5);
        TrackPath path = LevelLoader.Load(number).Path;
        // A signal without cross traffic would leave nothing to watch.
        LevelItem item = LevelLoader.Load(number).File.Items.First(i => i.Type == "signal" && i.CrossTraffic > 0);
        JunctionPlan plan = JunctionPlan.For(item);
        (Vector3 centre, float yaw) = path.At(plan.Centre);
        // The route's right-hand direction on the ground. Lateral uses it to give a signed
        // distance along the cross street: 0 at the centre, positive to the right.
        Vector3 right = new(MathF.Cos(yaw * MathF.PI / 180f), 0, -MathF.Sin(yaw * MathF.PI / 180f));
        float Lateral(Vector3 p) => Vector3.Dot(p - centre, right);

        // The bus stands on the route short of the junction, out of the traffic's way (and out of the give-way reach).
        GameObject bus = IngameManager.Obj!._player!.GameObject;
        bus.Transform.Position = path.At(plan.Centre - 120).Point;
        bus.SetActive(false);
        // A signal's tag follows its colour, so both tags are searched; otherwise the result would
        // depend on the moment of the search.
        List<JunctionSignal> crossSignals = [.. game.Engine.FindAllWithTag(TrafficSignal.RedTag).Concat(game.Engine.FindAllWithTag(TrafficSignal.GreenTag))
            .Select(g => g.GetComponent<JunctionSignal>()).OfType<JunctionSignal>().Where(s => s.Opposite && Vector3.Distance(s.Junction, centre) < 1)];
        Assert.Equal(2, crossSignals.Count);
        // The two signals stand on either side of the route, so the sign of a car's lateral picks
        // the one on its side.
        JunctionSignal SignalOf(float lateral) => crossSignals.Single(s => MathF.Sign(Lateral(s.Transform.Position)) == MathF.Sign(lateral));

        float paved = LevelBuilder.PavementWidth + LevelLoader.Load(number).File.RoadWidth / 2;
        var lastLateral = new Dictionary<MovingAICar, float>();
        var redFor = new Dictionary<JunctionSignal, double>();
        int stoppedAtRed = 0, enteredOnGreen = 0;
        // The red times must be updated before the cars are looked at, since the entry check reads
        // them for the same frame.
        for (int frame = 0; frame < 50 * 60; frame++)
        {
            host.Step();
            foreach (JunctionSignal s in crossSignals)
                redFor[s] = s.IsRed ? redFor.GetValueOrDefault(s) + HeadlessHost.FrameTime : 0;
            foreach (MovingAICar car in game.Engine.FindAllWithTag("AI").Select(g => g.GetComponent<MovingAICar>()).OfType<MovingAICar>()
                         .Where(c => c.waypointContainer?.Name.StartsWith("CrossLane", StringComparison.Ordinal) == true))
            {
                float lateral = Lateral(car.Transform.Position);
                // A car seen for the first time gets its present place as its last one, so it
                // can't count as entering in that frame.
                if (!lastLateral.TryGetValue(car, out float before))
                    before = lateral;
                lastLateral[car] = lateral;
                // Chosen by the previous place, which is the side the car comes from.
                JunctionSignal signal = SignalOf(before);
                // Counts car-frames, not cars: one car waiting 100 frames adds 100.
                if (car.IsRedSignal && signal.IsRed && MathF.Abs(lateral) > paved)
                    stoppedAtRed++;
                // Only the inward step counts: from beyond the pavement's outer edge to within it.
                // Driving off the other side doesn't match.
                if (MathF.Abs(before) > paved && MathF.Abs(lateral) <= paved)
                {
                    // A car may still enter during the first second of red, as it can be too close
                    // to stop when the light changes. Such entries are counted below as well.
                    Assert.True(redFor[signal] < 1.0, $"a cross car drove onto the route {redFor[signal]:0.0} s into its red");
                    enteredOnGreen++;
                }
            }
        }

        // Without these two counts the test would pass on an empty street.
        Assert.True(stoppedAtRed > 0, "no cross car stood at its red");
        Assert.True(enteredOnGreen > 0, "no cross car crossed on its green");
        Assert.Equal(100, IngameManager.Obj!.DamageAmount);
    }

    public void Dispose() => game.Dispose();
}
