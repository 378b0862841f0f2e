using System.Diagnostics;
using System.Globalization;
using BusDash.Platform;

namespace BusDash.Desktop;

/// <summary>The program's --headless mode: the real loop on a simulated clock, as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    public const double DefaultSeconds = 30;

    public static int Run(IGame game, LaunchOptions options)
    {
        if (ScriptFile.Load(options) is not List<ScriptAction> script)
            return 2;
        using var host = new HeadlessHost(game, options, echoLog: true);
        foreach (ScriptAction action in script)
            host.Input.Add(action);
        double seconds = options.Seconds ?? DefaultSeconds;
        var wall = Stopwatch.StartNew();
        host.RunFor(seconds);
        wall.Stop();
        if (options.Dump)
            Console.Out.Write(SceneDump.Describe(host.Engine));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless run: {host.Time:0.00} simulated s in {wall.Elapsed.TotalSeconds:0.000} wall s, {host.Engine.Clock.FrameCount} frames"));
        return 0;
    }
}
