using System.Numerics;
using System.Runtime.ExceptionServices;
using BusDash.Platform;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// What a window's start does on a worker thread while the main thread opens the window: a look at
/// the display (whether it opens, its work area), then the compile-ahead profile begun, the launch
/// prepared (the data folder, the log, the settings, the configuration host) and the UI font laid out.
/// </summary>
internal sealed class StartupWork
{
    private readonly Thread thread;
    private LaunchServices? services;
    private ExceptionDispatchInfo? failure;
    private readonly ManualResetEventSlim displayLooked = new();
    private ScreenRoom.DisplayLook display;
    private FontAtlas? font;
    private string? fontProblem;

    private StartupWork(IGame game, LaunchOptions options, DataFolderLock held)
    {
        thread = new Thread(() => Run(game, options, held)) { Name = "start-up", IsBackground = true };
    }


    /// <param name="held">the data folder, claimed before the window opens</param>
    public static StartupWork Begin(IGame game, LaunchOptions options, DataFolderLock held)
    {
        ScreenRoom.AllowThreads();
        var work = new StartupWork(game, options, held);
        work.thread.Start();
        return work;
    }

    /// <summary>Waits for the worker's first step, the look at the display: whether a window can open, and the desktop's work area.</summary>
    public ScreenRoom.DisplayLook Display()
    {
        displayLooked.Wait();
        return display;
    }

    /// <summary>Waits for the worker; a failure of the launch's preparation is thrown here, on the main thread; without the font, the reason it is missing.</summary>
    public (LaunchServices Services, FontAtlas? Font, string? FontProblem) Finish()
    {
        thread.Join();
        failure?.Throw();
        return (services!, font, fontProblem);
    }

    private void Run(IGame game, LaunchOptions options, DataFolderLock held)
    {
        display = ScreenRoom.Look();
        displayLooked.Set();
        if (!display.Opens)
            return;
        StartupProfile.Begin(game, options);
        try
        {
            services = GameLauncher.Prepare(game, options, held, echoLog: true, clipboard: Raylib.SetClipboardText);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        font = FontAtlas.Make(FontAtlas.BundledFile, out fontProblem);
    }
}
