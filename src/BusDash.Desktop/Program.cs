using BusDash;
using BusDash.Desktop;
using BusDash.Platform;

if (args.Length > 0 && args[0] == BusDash.Framework.ConfigCheck.Command)
    return BusDash.Framework.ConfigCheck.Run(args[1..], BusDashGame.PackageId, Console.Out, Console.Error);

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(LaunchOptions.Usage);
    return 0;
}
var game = new BusDashGame();
return options.Headless ? HeadlessRun.Run(game, options) : DesktopHost.Run(game, options);
