/*
 * Plays a headless race for 3000 frames and checks on each 30th that `TrafficCount` gives the same
 * number as `TrafficCars`, which counts the engine's tagged objects directly. The samples also
 * have to rise above the first one, so a count stuck at its opening value fails.
 */
using BusDash.Bench;
using BusDash.Engine.Hosting;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Bench;

public sealed class TrafficCountTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// The rival bus carries the "AI" tag too but has no `MovingAICar`, so the tag alone would
    /// count one too many.
    /// </summary>
    private int TrafficCars() => game.Engine.FindAllWithTag("AI").Count(g => g.GetComponent<MovingAICar>() is not null);

    [Theory]
    [InlineData(4, false)]
    [InlineData(1, true)]
    public void Follows_the_cars_as_they_come_and_go_and_leaves_out_the_rival_bus(int level, bool multiplayer)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0, Autopilot = true, Multiplayer = multiplayer });
        var count = new TrafficCount(game.Engine);
        var seen = new List<int>();
        for (int frame = 0; frame < 50 * 60; frame++)
        {
            host.Step();
            if (frame % 30 != 0)
                continue;
            Assert.Equal(TrafficCars(), count.Now());
            seen.Add(count.Now());
        }

        Assert.True(seen.Max() > seen[0], "no car came during the span");
        // Each sample is paired with the next: 5, 7, 6 gives (5, 7) and (7, 6), and the second
        // pair shows a car leaving.
        if (multiplayer)
            Assert.Contains(game.Engine.FindAllWithTag("AI"), g => g.GetComponent<MovingAICar>() is null);
        else
            Assert.True(seen.Zip(seen.Skip(1)).Any(pair => pair.Second < pair.First), "no car went during the span");
    }

    public void Dispose() => game.Dispose();
}
