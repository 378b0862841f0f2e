using System.Numerics;
using BusDash.Platform;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>
/// Once a race has warmed up, its frames allocate nothing on the game thread: no garbage, so no
/// collections. A frame in which a traffic car is placed may allocate (the car is new); every other
/// frame of the span must allocate exactly 0 bytes. Allocation counts are exact, so this is no timing test.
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
        // on the managed heap); the second run is the one measured.
        Span(race, measure: false);
        Span(race, measure: true);
    }

    private void Span(string race, bool measure)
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
        int Placed() => Manager.MaxTraffic + Manager.EndTrafficIndex + spawns.Count(s => s.isOnce);

        var allocating = new List<string>();
        int frames = (int)(4 / HeadlessHost.FrameTime), quiet = 0, stopped = 0, placedBefore = -1;
        for (int frame = 0; frame < frames; frame++)
        {
            int placed = Placed();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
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
            return;
        Assert.True(quiet > frames * 0.9, $"only {quiet} of {frames} frames placed no car");
        if (race == "start traffic spawning and queuing")
            Assert.True(stopped > 0, "no car stood at a red signal, so the span shows no queue");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {quiet} frames allocated: " + string.Join(", ", allocating.Take(20)) + $"; cars stopped {stopped}");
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
