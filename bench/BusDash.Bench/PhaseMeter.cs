using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using BusDash.Engine.Hosting;

namespace BusDash.Bench;

/// <summary>
/// One measured phase of a headless race, frame by frame: the update's time, the bytes the game
/// thread allocated and the collections run during each frame, the most traffic cars after any
/// frame, the simulated seconds covered and the methods the runtime compiled meanwhile. Only what
/// happens inside a frame is counted, so the meter's own bookkeeping between frames is not.
/// </summary>
internal sealed class PhaseMeter(TrafficCount traffic)
{
    public const string Header = "            simulated s   frames  mean ms   p99 ms  x real  B/frame  gen0/frame  gen1/frame  gen2/frame  cars max  compiled";

    private readonly FrameStats update = new("update");
    private long allocated;
    private int gen0, gen1, gen2;
    private double from, to;
    private long compiledAtStart, compiledAtEnd;

    public int Frames => update.Count;

    public int BusiestTraffic { get; private set; }

    public void Step(HeadlessHost host)
    {
        if (Frames == 0)
            (from, compiledAtStart) = (host.Time, JitInfo.GetCompiledMethodCount());
        (int c0, int c1, int c2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step();
        TimeSpan took = Stopwatch.GetElapsedTime(start);
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        (gen0, gen1, gen2) = (gen0 + GC.CollectionCount(0) - c0, gen1 + GC.CollectionCount(1) - c1, gen2 + GC.CollectionCount(2) - c2);
        update.Add(took);
        (to, compiledAtEnd) = (host.Time, JitInfo.GetCompiledMethodCount());
        BusiestTraffic = Math.Max(BusiestTraffic, traffic.Now());
    }

    /// <summary>The phase as one line under <see cref="Header"/>.</summary>
    public string Row(string name)
    {
        if (Frames == 0)
            return $"  {name,-8}  no frames";
        double frames = Frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"  {name,-8}  {from,5:0.0}-{to,-6:0.0}  {Frames,6}  {update.Mean,7:0.000}  {update.Percentile(0.99),7:0.000}  {HeadlessHost.FrameTime * 1000 / Math.Max(1e-6, update.Mean),6:0}  {allocated / frames,7:0}"
            + $"  {gen0 / frames,10:0.0000}  {gen1 / frames,10:0.0000}  {gen2 / frames,10:0.0000}  {BusiestTraffic,8}  {compiledAtEnd - compiledAtStart,8}");
    }
}
