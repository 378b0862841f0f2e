using BusDash.Platform;

namespace BusDash.Framework;

/// <summary>
/// The game's side of the web views (more games, exit page). The desktop has no native web view
/// yet, so the preload calls record the pages they would load.
/// </summary>
public sealed class WebViewController : Component
{
    [ThreadStatic]
    public static WebViewController? instance;

    public bool showWebView;
    public bool showExitView;

    protected override void Awake() => instance = this;

    /// <summary>Shows the more-games page: on the desktop, the browser opens it.</summary>
    public void ShowMoreGames()
    {
        showWebView = true;
        string link = AdManager.instance?.MgLink ?? "";
        Engine.Log.Info("showMoreGamesView " + link);
        Engine.Platform.OpenUrl(link, Engine.Log);
    }

    /// <summary>Preloads the exit page and the more-games page from the menu advert document's links.</summary>
    public void LoadDummyUrls()
    {
        AdManager? ad = AdManager.instance;
        Engine.Log.Info("LoadDummyExitView " + ad?.ExitLink);
        Engine.Log.Info("LoadDummyMoreGamesView " + ad?.MgLink);
    }
}
