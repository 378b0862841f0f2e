using BusDash.Engine.Bridge;
using BusDash.Engine.Core;

namespace BusDash.Framework;

/// <summary>
/// The game's side of the web-view bridge: it calls the platform's methods by name (toasts, the
/// more-games page, the exit page) and takes the platform's messages back. The messages come from
/// outside the game, so their arguments are checked before anything is opened.
/// </summary>
public sealed class WebViewController : Component
{
    public const string StoreLinkPrefix = "market://details?id=";

    [ThreadStatic]
    public static WebViewController? instance;

    public bool showWebView;
    public bool showExitView;

    protected override void Awake() => instance = this;

    /// <summary>The platform side addresses its messages to this controller's object by name: the name it has from its first frame on.</summary>
    protected override void Start()
    {
        Engine.WebViews.MessageTarget = GameObject.Name;
        SetToastObj();
    }

    public void SetToastObj() => Engine.WebViews.CallStatic("SetToastObj");

    /// <summary>Preloads the exit page and the more-games page from the menu advert document's links.</summary>
    public void LoadDummyUrls()
    {
        AdManager? ad = AdManager.instance;
        Engine.WebViews.CallStatic("LoadDummyExitView", ad?.ExitLink ?? "");
        Engine.WebViews.CallStatic("LoadDummyMoreGamesView", ad?.MgLink ?? "");
    }

    public void ShowToastMsg(string msg)
    {
        Engine.Log.Info("------- ShowToastMsg " + msg);
        Engine.WebViews.CallStatic("ShowToastMessage", msg);
    }

    /// <summary>Shows the more-games page: on the desktop, the browser opens it.</summary>
    public void ShowMoreGames()
    {
        showWebView = true;
        Engine.WebViews.CallStatic("showMoreGamesView", AdManager.instance?.MgLink ?? "", Engine.Deployment.PackageId);
    }

    /// <summary>The back key with a web page in play: an open page closes, otherwise the exit page opens.</summary>
    public void BackPressedAction()
    {
        if (showWebView)
        {
            Engine.WebViews.CallStatic("hideWebView");
            showWebView = false;
        }
        else if (showExitView)
        {
            Engine.WebViews.CallStatic("hideWebView");
            showExitView = false;
        }
        else
        {
            Engine.WebViews.CallStatic("showExitView", AdManager.instance?.ExitLink ?? "", Engine.Deployment.PackageId);
            showExitView = true;
        }
    }

    /// <summary>The player picked a game on the exit page: its store page opens, when the argument is a package identifier.</summary>
    [BridgeMessage]
    public void OpenLink(string packageId)
    {
        Engine.Log.Info("---------- OpenLink=" + packageId);
        if (!IsPackageId(packageId))
        {
            Engine.Log.Warning($"OpenLink refused: '{packageId}' is not a package identifier");
            return;
        }
        Engine.Platform.OpenUrl(StoreLinkPrefix + packageId, Engine.Log);
    }

    /// <summary>The player chose to quit on the exit page; the argument means nothing.</summary>
    [BridgeMessage]
    public void ExitApp(string ignored)
    {
        Engine.Log.Info("----------ExitApp---");
        Engine.Quit();
    }

    /// <summary>The platform's page has closed itself.</summary>
    [BridgeMessage]
    public void vendorhideWebView(string which)
    {
        Engine.Log.Info("---------- vendorhideWebView " + which);
        showWebView = false;
        showExitView = false;
    }

    /// <summary>Dot-separated names of letters, digits and underscores, each led by a letter, at least two of them.</summary>
    public static bool IsPackageId(string text)
    {
        if (text.Length is 0 or > 255)
            return false;
        string[] names = text.Split('.');
        return names.Length >= 2 && names.All(n => n.Length > 0 && char.IsAsciiLetter(n[0]) && n.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }
}
