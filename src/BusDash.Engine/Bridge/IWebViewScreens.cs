namespace BusDash.Engine.Bridge;

/// <summary>
/// What the web-view bridge draws in the window instead of the platform views of a phone: the toast
/// line, the exit page and the share sheet. The game supplies it, so the pages wear the game's style;
/// everything runs on the main thread.
/// </summary>
public interface IWebViewScreens
{
    void ShowToast(string message);

    /// <summary>Puts the exit page on screen; the player's answer goes to <paramref name="answers"/>.</summary>
    void ShowExitPage(WebExitAnswers answers);

    void HideExitPage();

    /// <summary>Offers <paramref name="link"/> to the social network's share page.</summary>
    void ShareLink(string link);

    void ShowShareSheet();
}
