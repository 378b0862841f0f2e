using BusDash.Engine.Core;
using BusDash.Engine.Hosting;

namespace BusDash.Engine.Bridge;

/// <summary>
/// The platform side of the web-view bridge on the desktop. The game calls its methods by name with
/// text arguments, as it would a platform class, and it answers with messages to the operations of
/// the object named <see cref="MessageTarget"/>. A desktop has no web view: toasts and the exit page
/// are drawn in the window by <see cref="Screens"/>, and the more-games page opens in the browser,
/// counted as showing until the window has the focus back, or as closed at once when the browser
/// has not taken the focus within <see cref="FocusWaitSeconds"/> (a browser that opens behind the
/// window, or none). A call by an unknown name or with the wrong number of arguments is logged and
/// does nothing.
/// </summary>
public sealed class WebViewBridge
{
    public const string OpenLinkMessage = "OpenLink";
    public const string ExitAppMessage = "ExitApp";
    public const string HiddenMessage = "vendorhideWebView";

    /// <summary>Real seconds the browser has to take the focus from the window once the more-games page is opened.</summary>
    public const double FocusWaitSeconds = 3;

    private readonly GameEngine engine;
    private readonly IClock clock;

    /// <summary>When the more-games page was opened while the window kept the focus; NaN once the focus has gone, or with no page.</summary>
    private double waitingForFocusSince = double.NaN;

    /// <param name="clock">the real clock the wait for the browser is measured on</param>
    internal WebViewBridge(GameEngine engine, IClock clock)
    {
        this.engine = engine;
        this.clock = clock;
        engine.Window.FocusLost += () => waitingForFocusSince = double.NaN;
        engine.Window.FocusRegained += () =>
        {
            if (MoreGamesShowing)
                MoreGamesClosed();
        };
    }

    /// <summary>Draws the toasts and the exit page; without it they are only logged.</summary>
    public IWebViewScreens? Screens { get; set; }

    /// <summary>The name of the object whose operations hear the bridge's messages.</summary>
    public string MessageTarget { get; set; } = "";

    public bool ToastsPrepared { get; private set; }

    /// <summary>The pages preloaded for later, as the last preload calls named them.</summary>
    public string PreloadedExitLink { get; private set; } = "";

    public string PreloadedMoreGamesLink { get; private set; } = "";

    /// <summary>The more-games page is open in the browser.</summary>
    public bool MoreGamesShowing { get; private set; }

    /// <summary>The exit page on screen, or null.</summary>
    public WebExitAnswers? CurrentExitPage { get; private set; }

    /// <summary>Calls the method <paramref name="method"/> with <paramref name="args"/>.</summary>
    public void CallStatic(string method, params string[] args)
    {
        switch (method, args.Length)
        {
            case ("SetToastObj", 0):
                ToastsPrepared = true;
                break;
            case ("LoadDummyExitView", 1):
                PreloadedExitLink = Preload(args[0]);
                break;
            case ("LoadDummyMoreGamesView", 1):
                PreloadedMoreGamesLink = Preload(args[0]);
                break;
            case ("ShowToastMessage", 1):
                if (Screens is null)
                    engine.Log.Info("toast (nowhere to draw it): " + args[0]);
                Screens?.ShowToast(args[0]);
                break;
            case ("showMoreGamesView", 2):
                ShowMoreGames(args[0]);
                break;
            case ("showExitView", 2):
                ShowExitPage(args[0], args[1]);
                break;
            case ("hideWebView", 0):
                MoreGamesShowing = false;
                CloseExitPage();
                break;
            case ("FBShare", 1):
                Screens?.ShareLink(args[0]);
                break;
            case ("shareIt", 1):
                Screens?.ShowShareSheet();
                break;
            default:
                engine.Log.Error($"web-view bridge: no method {method} with {args.Length} argument(s)");
                return;
        }
        engine.Log.Info($"web-view bridge: {method}({string.Join(", ", args)})");
    }

    /// <summary>Once a frame: a more-games page the focus never left for counts as closed when the wait is over.</summary>
    internal void Update()
    {
        if (MoreGamesShowing && clock.Now - waitingForFocusSince >= FocusWaitSeconds)
        {
            engine.Log.Info("web-view bridge: the browser did not take the focus; the more-games page counts as closed");
            MoreGamesClosed();
        }
    }

    internal void SendToGame(string operation, string argument) => engine.Messages.Send(MessageTarget, operation, argument);

    private void MoreGamesClosed()
    {
        MoreGamesShowing = false;
        waitingForFocusSince = double.NaN;
        SendToGame(HiddenMessage, "moregames");
    }

    internal void CloseExitPage()
    {
        if (CurrentExitPage is null)
            return;
        CurrentExitPage = null;
        Screens?.HideExitPage();
    }

    private string Preload(string link)
    {
        if (UrlPolicy.Resolve(link) is null)
        {
            engine.Log.Warning($"web-view bridge: '{link}' is no page to preload");
            return "";
        }
        return link;
    }

    /// <summary>The browser takes the page; a link it would refuse opens nothing, and the game hears at once that no page shows.</summary>
    private void ShowMoreGames(string link)
    {
        if (UrlPolicy.Resolve(link) is null)
        {
            engine.Log.Warning($"web-view bridge: the more-games link '{link}' is refused");
            SendToGame(HiddenMessage, "moregames");
            return;
        }
        MoreGamesShowing = true;
        waitingForFocusSince = engine.Window.HasFocus ? clock.Now : double.NaN;
        engine.Platform.OpenUrl(link, engine.Log);
    }

    private void ShowExitPage(string exitLink, string packageId)
    {
        CloseExitPage();
        CurrentExitPage = new WebExitAnswers(this, exitLink, packageId);
        Screens?.ShowExitPage(CurrentExitPage);
    }
}
