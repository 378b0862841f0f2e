/*
 * Steps a simulated host until the requested seconds have passed or the engine asks to quit,
 * timing each step against the real clock. The script's actions are all queued before the first
 * step. Afterwards come the optional scene dump, the game's own report and a timing line, in that
 * order, and status 0.
 */
using System.Diagnostics;
using System.Globalization;
using BusDash.Engine.Hosting;

namespace BusDash.Desktop;

/// <summary>The program's --headless mode: the real loop on a simulated clock, as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    public const double DefaultSeconds = 30;

    public static int Run(IGame game, LaunchOptions options)
    {
        // A script that does not load ends the run with status 2 before a host is made.
        if (ScriptFile.Load(options) is not List<ScriptAction> script)
            return 2;
        using var host = new HeadlessHost(game, options, echoLog: true);
        foreach (ScriptAction action in script)
            host.Input.Add(action);
        double seconds = options.Seconds ?? DefaultSeconds;
        var wall = Stopwatch.StartNew();
        double worst = 0;
        long frames = 0;
        // Half a frame short of the target, so rounding in the summed clock cannot add a step;
        // zero seconds runs no frames, hence the guard on the mean.
        double end = host.Time + seconds - HeadlessHost.FrameTime / 2;
        while (host.Time < end && !host.Engine.QuitRequested)
        {
            long before = Stopwatch.GetTimestamp();
            host.Step();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            frames++;
        }
        wall.Stop();
        if (options.Dump)
            Console.Out.Write(SceneDump.Describe(host.Engine));
        if (game.EndOfRunReport(host.Engine) is string report)
            Console.Out.Write(report);
        double mean = frames == 0 ? 0 : wall.Elapsed.TotalMilliseconds / frames;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless run: {host.Time:0.00} simulated s in {wall.Elapsed.TotalSeconds:0.000} wall s ({host.Time / Math.Max(1e-9, wall.Elapsed.TotalSeconds):0.0}x real time), {host.Engine.Clock.FrameCount} frames, update {mean:0.000} ms mean, {worst:0.000} ms worst"));
        return 0;
    }
}
