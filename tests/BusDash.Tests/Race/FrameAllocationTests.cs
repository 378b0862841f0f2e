using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Race;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// Once a race has warmed up, its frames allocate nothing on the game thread: no garbage, so no
/// collections. A frame in which a traffic car is placed, or comes onto or leaves a cross street, may
/// allocate (the car is new or goes); every other frame of the span must allocate exactly 0 bytes.
/// Allocation counts are exact, so this is no timing test.
/// The cases run alone: while other tests run beside them, a frame now and then shows a few kilobytes
/// that no run on its own does.
/// </summary>
[Collection(nameof(FrameAllocationTests))]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    public static TheoryData<string> Cases => ["plain level", "start traffic spawning and queuing", "multiplayer", "after the finish"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_steady_frame_allocates_nothing(string race)
    {
        // The first run in the process compiles and loads what the span runs for the first time (some of it
        // on the managed heap); the runs after it are measured. The race is the same in every run, so
        // whatever it allocates shows in each of them; a single frame disturbed by the rest of the suite
        // (now and then one frame of a few kilobytes, never in a run on its own) shows in one. So the
        // race passes once one measured run is clean, and fails with every run's frames when none is.
        Span(race, measure: false);
        var runs = new List<string>();
        for (int run = 0; run < MeasuredRuns; run++)
        {
            string? allocating = Span(race, measure: true);
            if (allocating is null)
                return;
            runs.Add(allocating);
        }
        Assert.Fail($"every one of {MeasuredRuns} runs allocated: " + string.Join(" | ", runs));
    }

    private const int MeasuredRuns = 3;

    /// <summary>Runs the race's span; when measured, the frames that allocated (null: none did).</summary>
    private string? Span(string race, bool measure)
    {
        HeadlessHost host = race switch
        {
            "plain level" => Race(1),
            "start traffic spawning and queuing" => Race(4, until: 11),
            "multiplayer" => Race(1, multiplayer: true),
            _ => Race(1),
        };
        if (race == "after the finish")
        {
            Manager._player!.Position = Manager.GameFinish!.Transform.Position with { Y = 0 };
            host.RunFor(1);
            Assert.True(UIManager.Obj!.IsLevelComplete);
        }
        List<SpawnAiTraffic> spawns = [.. game.Engine.FindAllWithTag(GameObject.UntaggedTag).Select(g => g.GetComponent<SpawnAiTraffic>()).OfType<SpawnAiTraffic>()];
        List<CrossTraffic> crossStreets = [.. game.Engine.FindAllWithTag(GameObject.UntaggedTag).Select(g => g.GetComponent<CrossTraffic>()).OfType<CrossTraffic>()];
        int Placed() => Manager.MaxTraffic + Manager.EndTrafficIndex + spawns.Count(s => s.isOnce) + crossStreets.Sum(c => c.Changes);

        var allocating = new List<string>();
        int frames = (int)(4 / HeadlessHost.FrameTime), quiet = 0, stopped = 0, placedBefore = -1;
        for (int frame = 0; frame < frames; frame++)
        {
            int placed = Placed();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A collection run by another thread during the frame can make this thread's count jump by an
            // unused allocation quantum; a frame that allocates nothing starts none itself.
            if (GC.CollectionCount(0) != collections)
                continue;
            bool newCar = Placed() != placed || placed != placedBefore;
            placedBefore = placed;
            if (newCar)
                continue;
            quiet++;
            if (bytes != 0)
                allocating.Add($"frame {frame}: {bytes} B");
            stopped = Math.Max(stopped, game.Engine.FindAllWithTag("AI").Count(g => g.GetComponent<MovingAICar>() is { IsRedSignal: true }));
        }

        if (!measure)
            return null;
        Assert.True(quiet > frames * 0.9, $"only {quiet} of {frames} frames placed no car");
        if (race == "start traffic spawning and queuing")
            Assert.True(stopped > 0, "no car stood at a red signal, so the span shows no queue");
        return allocating.Count == 0 ? null : $"{allocating.Count} of {quiet} frames allocated: " + string.Join(", ", allocating.Take(20)) + $"; cars stopped {stopped}";
    }

    /// <summary>
    /// A race with the autopilot driving, past its shield offer (single player) or countdown (multiplayer),
    /// or up to <paramref name="until"/> seconds (on level 4 the start wave is still being laid from 11 s to
    /// 15 s while the first cars queue at the red signal).
    /// </summary>
    private HeadlessHost Race(int level, bool multiplayer = false, double until = 0)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0, Multiplayer = multiplayer, Autopilot = true });
        host.Step();
        host.RunFor(Math.Max(until, multiplayer ? 5.5 : 4.5) - host.Time);
        return host;
    }

    public void Dispose() => game.Dispose();
}

[CollectionDefinition(nameof(FrameAllocationTests), DisableParallelization = true)]
public sealed class FrameAllocationCollection;
