using System.Numerics;
using System.Runtime.ExceptionServices;
using BusDash.Platform;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// What a window's start does on a worker thread while the main thread opens the window: the
/// compile-ahead profile begun, the desktop's work area read, the launch prepared (the data folder,
/// the log, the settings, the configuration host) and the UI font laid out.
/// </summary>
internal sealed class StartupWork
{
    private readonly Thread thread;
    private LaunchServices? services;
    private ExceptionDispatchInfo? failure;
    private (Vector2 At, Vector2 Size)? workArea;
    private FontAtlas? font;
    private string? fontProblem;

    private StartupWork(IGame game, LaunchOptions options)
    {
        thread = new Thread(() => Run(game, options)) { Name = "start-up", IsBackground = true };
    }


    public static StartupWork Begin(IGame game, LaunchOptions options)
    {
        ScreenRoom.AllowThreads();
        var work = new StartupWork(game, options);
        work.thread.Start();
        return work;
    }

    /// <summary>Waits for the worker: the desktop's work area, or null where none is published.</summary>
    public (Vector2 At, Vector2 Size)? WorkArea()
    {
        thread.Join();
        return workArea;
    }

    /// <summary>Waits for the worker; a failure of the launch's preparation is thrown here, on the main thread; without the font, the reason it is missing.</summary>
    public (LaunchServices Services, FontAtlas? Font, string? FontProblem) Finish()
    {
        thread.Join();
        failure?.Throw();
        return (services!, font, fontProblem);
    }

    private void Run(IGame game, LaunchOptions options)
    {
        StartupProfile.Begin(game, options);
        workArea = ScreenRoom.WorkArea();
        try
        {
            services = GameLauncher.Prepare(game, options, echoLog: true, clipboard: Raylib.SetClipboardText);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        font = FontAtlas.Make(FontAtlas.BundledFile, out fontProblem);
    }
}
