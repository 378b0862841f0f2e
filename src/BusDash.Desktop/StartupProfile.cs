using System.Runtime;
using BusDash.Engine.Hosting;

namespace BusDash.Desktop;

/// <summary>
/// The runtime's record of the methods a start compiled, kept in the cache folder: the next start of
/// the same kind compiles them on spare cores ahead of the main thread, which then finds them ready
/// while it opens the window and builds the first scene. A start that boots another first scene (a
/// race from the command line) keeps a record of its own. A missing or damaged record only costs the
/// head start; the runtime checks it before use.
/// </summary>
internal static class StartupProfile
{
    public static void Begin(IGame game, LaunchOptions options)
    {
        try
        {
            string folder = new DataFolder(options.DataDir, game.Title).CachePath;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile($"startup-{game.FirstScene}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No data folder: the start goes on without the head start, and the game's own start-up reports the folder.
        }
    }
}
