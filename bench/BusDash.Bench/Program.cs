using BusDash.Bench;

if (args.Length > 0 && args[0] == "soak")
    return SoakBench.Run(args[1..]);
if (args.Length == 0 || args[0] is not ("window" or "headless") || !BenchOptions.TryParse(args[1..], out BenchOptions options))
{
    Console.Error.WriteLine("""
        usage: BusDash.Bench window   [--level N] [--seconds S]   a race drawn in a 1280x720 window
               BusDash.Bench headless [--level N] [--seconds S] [--cars N] [--multiplayer]
                                                          the game's update alone: one level in this process, or
                                                          without --level each level in a fresh process;
                                                          --cars adds N traffic cars, all driving
        Both drive the player's bus by autopilot on a fixed 1/60 s step with seed 1, so runs compare.
        """);
    return 2;
}
return args[0] == "window" ? WindowBench.Run(options) : HeadlessBench.Run(options);
