/*
 * Picks the bench named by the first argument and returns its result as the process's exit code.
 * The startup child, services and soak commands are matched first and get their remaining
 * arguments raw; window, headless and startup share the options parsed by BenchOptions.
 */
using System.Diagnostics;
using BusDash.Bench;

// Read before any argument is looked at, so the time handed to the startup child leaves out the
// dispatch below.
long mainAt = Stopwatch.GetTimestamp();
if (args.Length > 1 && args[0] == StartupBench.ChildCommand)
    return StartupBench.Child(args[1..], mainAt);
if (args.Length > 0 && args[0] == "services")
    return ServicesBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak")
    return SoakBench.Run(args[1..]);
// The length test must come first, as args[0] throws on an empty array. A bad value also ends
// here: "headless --level 16" fails to parse, since levels run from 1 to 15.
if (args.Length == 0 || args[0] is not ("window" or "headless" or "startup") || !BenchOptions.TryParse(args[1..], out BenchOptions options))
{
    Console.Error.WriteLine("""
        usage: BusDash.Bench window   [--level N] [--seconds S] [--menu]   a race and the main menu drawn in a 1280x720 window
               BusDash.Bench headless [--level N] [--seconds S] [--cars N] [--multiplayer]
                                                          the game's update alone over a whole race: one level in
                                                          this process, or without --level each level in a fresh
                                                          process; the first 5 s at real time (the warm-up), the
                                                          rest flat out until the race ends, or S s more at most;
                                                          --cars adds N traffic cars, all driving
               BusDash.Bench startup  [--level N] [--runs R]               first frames of fresh processes: an empty window, the menu, a race
               BusDash.Bench soak     --races N [--seconds S]              N races in one process, memory after each
        Races drive the player's bus by autopilot on a fixed 1/60 s step with seed 1, so runs compare.
        window --menu measures the menu alone; without it the race (level 4 unless given) comes first, then the menu.
        """);
    return 2;
}
// Only three names pass the check above, so the last arm means headless; a name added there needs
// its own arm here.
return args[0] switch
{
    "window" => WindowBench.Run(options),
    "startup" => StartupBench.Run(options),
    _ => HeadlessBench.Run(options),
};
