/*
 * Gives one game object to both the command line and whichever loop, headless or windowed, the
 * options choose.
 */
using BusDash;
using BusDash.Desktop;
using BusDash.Engine.Hosting;

var game = new BusDashGame();
return CommandLine.Run(args, game, Console.Out, Console.Error,
    options => options.Headless ? HeadlessRun.Run(game, options) : DesktopHost.Run(game, options with { IconFile = DesktopIcon.File }), EmbeddedService.Factory);
