using System.Numerics;
using System.Runtime.ExceptionServices;
using BusDash.Engine.Hosting;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// What a window's start does on a worker thread while the main thread opens the window: the data
/// folder claimed first (the main thread asks for it before it shows the window, so a copy that
/// cannot play shows none), then the compile-ahead profile begun, the desktop's work area read, the
/// launch prepared (the log, the settings, the configuration host) and the UI font laid out.
/// </summary>
internal sealed class StartupWork : IDisposable
{
    private readonly Thread thread;
    private readonly ManualResetEventSlim claimed = new();
    private DataFolderLock? held;
    private bool handedOver;
    private ExceptionDispatchInfo? refusal;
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

    /// <summary>Waits for the worker's first step: the data folder made and locked.</summary>
    /// <exception cref="LaunchRefusedException">the folder cannot be made, or another copy plays on it</exception>
    public DataFolderLock Claimed()
    {
        claimed.Wait();
        refusal?.Throw();
        handedOver = true;
        return held!;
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

    /// <summary>Waits for the worker, which is still at work when the window did not open; a folder never handed over is let go of.</summary>
    public void Dispose()
    {
        thread.Join();
        claimed.Dispose();
        if (!handedOver)
            held?.Dispose();
    }

    private void Run(IGame game, LaunchOptions options)
    {
        try
        {
            held = GameLauncher.ClaimDataFolder(game, options);
        }
        catch (Exception e)
        {
            refusal = ExceptionDispatchInfo.Capture(e);
            return;
        }
        finally
        {
            claimed.Set();
        }
        StartupProfile.Begin(game, options);
        workArea = ScreenRoom.WorkArea();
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
