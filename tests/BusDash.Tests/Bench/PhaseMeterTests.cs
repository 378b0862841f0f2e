/*
 * Steps a race on autopilot through a phase meter while counting the traffic cars separately, then
 * compares the two. The meter is created 30 seconds into the race, so its span has to start there
 * and not at zero.
 */
using BusDash.Bench;
using BusDash.Engine.Hosting;
using BusDash.Race.Traffic;
using BusDash.Tests.Support;

namespace BusDash.Tests.Bench;

public sealed class PhaseMeterTests : IDisposable
{
    private readonly GameRunner game = new();

    [Fact]
    public void Keeps_the_frames_run_their_simulated_span_and_the_most_traffic_seen_after_any_frame()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 4, Bus = 0, Autopilot = true });
        host.RunFor(30);
        var meter = new PhaseMeter(new TrafficCount(game.Engine));
        int most = 0, last = 0;
        // Twenty seconds at 60 frames a second, which gives 1200 frames and the span 30.0-50.0 in
        // the row.
        const int Frames = 20 * 60;
        for (int frame = 0; frame < Frames; frame++)
        {
            meter.Step(host);
            last = game.Engine.FindAllWithTag("AI").Count(g => g.GetComponent<MovingAICar>() is not null);
            most = Math.Max(most, last);
        }

        Assert.Equal(Frames, meter.Frames);
        Assert.Equal(most, meter.BusiestTraffic);
        // Guards the case itself: if the last count were also the highest, a meter that kept only
        // the latest count would pass unnoticed.
        Assert.True(most > last, "the span ends at its busiest, so it cannot tell the most cars from the last count");
        string[] row = meter.Row("steady").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["steady", "30.0-50.0", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], row[..3]);
    }

    public void Dispose() => game.Dispose();
}
