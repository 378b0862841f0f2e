using System.Diagnostics;
using BusDash.Engine.Hosting;

namespace BusDash.Bench;

/// <summary>
/// Holds frames of the fixed 1/60 s step to the real clock, as the window's frame rate holds a
/// player's: the n-th frame ends no sooner than n/60 s after the pacer was made. The time left over
/// each frame is the runtime's, to compile the code the frames have begun to run.
/// </summary>
internal sealed class RealTimePacer
{
    private readonly long start = Stopwatch.GetTimestamp();
    private int frames;

    public void EndFrame()
    {
        frames++;
        TimeSpan ahead = TimeSpan.FromSeconds(frames * HeadlessHost.FrameTime) - Stopwatch.GetElapsedTime(start);
        if (ahead > TimeSpan.Zero)
            Thread.Sleep(ahead);
    }
}
