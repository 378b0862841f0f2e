namespace BusDash.Engine.Bridge;

/// <summary>
/// The answers of one showing of the exit page, sent to the game as the platform's messages: quit
/// ("ExitApp"), stay ("vendorhideWebView", the page closes itself) or one of the studio's games
/// ("OpenLink" with its package identifier). Once the page has gone, its answers send nothing.
/// </summary>
public sealed class WebExitAnswers
{
    private readonly WebViewBridge bridge;

    internal WebExitAnswers(WebViewBridge bridge, string exitLink, string packageId)
    {
        this.bridge = bridge;
        ExitLink = exitLink;
        PackageId = packageId;
    }

    /// <summary>The page the phone's web view would load.</summary>
    public string ExitLink { get; }

    /// <summary>The game that asked for the page.</summary>
    public string PackageId { get; }

    public bool IsCurrent => bridge.CurrentExitPage == this;

    public void Quit()
    {
        if (IsCurrent)
            bridge.SendToGame(WebViewBridge.ExitAppMessage, "");
    }

    public void Stay()
    {
        if (!IsCurrent)
            return;
        bridge.CloseExitPage();
        bridge.SendToGame(WebViewBridge.HiddenMessage, "exit");
    }

    public void PickGame(string packageId)
    {
        if (IsCurrent)
            bridge.SendToGame(WebViewBridge.OpenLinkMessage, packageId);
    }
}
