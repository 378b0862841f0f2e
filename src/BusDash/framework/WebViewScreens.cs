using BusDash.Engine.Bridge;
using BusDash.Engine.Core;

namespace BusDash.Framework;

/// <summary>The game's pages that the web-view bridge draws its views with: the toast line, the exit page, the share pages.</summary>
public sealed class WebViewScreens(GameEngine engine) : IWebViewScreens
{
    public void ShowToast(string message) => Toast.instance?.Show(message);

    public void ShowExitPage(WebExitAnswers answers) => WebExitPage.instance?.Show(answers);

    public void HideExitPage() => WebExitPage.instance?.Hide();

    /// <summary>The social network's web share page for the link, in the browser.</summary>
    public void ShareLink(string link)
    {
        string page = AdManager.instance?.ShareWebPage ?? "";
        engine.Platform.OpenUrl(page + Uri.EscapeDataString(link), engine.Log);
    }

    public void ShowShareSheet() => LoadedServices.Find<IShareSheet>(engine)?.Open();
}
