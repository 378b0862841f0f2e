/*
 * Shows the ad manager's ShareUrl and copies it on request. Awake publishes the page as
 * IShareSheet and hides it; each Open reads the link anew and clears the status, so an earlier
 * "Link copied" does not linger.
 */
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>The desktop's share sheet: the game's link, and a button that copies it to the clipboard.</summary>
public sealed class ShareSheetPage : Component, IShareSheet
{
    public const string CopiedText = "Link copied";

    [ThreadStatic]
    public static ShareSheetPage? instance;

    public GameObject? PopUp;
    public Label? Link;
    public Label? Status;

    protected override void Awake()
    {
        instance = this;
        Services.Register<IShareSheet>(this);
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        if (Link is not null)
            Link.Text = AdManager.instance?.ShareUrl ?? "";
        if (Status is not null)
            Status.Text = "";
        PopUpEntry.SlideIn(Engine, PopUp);
    }

    public void CopyClick()
    {
        // The link is read from the ad manager again, not from the label, so copying does not
        // depend on Link being set.
        Engine.Platform.SetClipboardText(AdManager.instance?.ShareUrl ?? "", Engine.Log);
        if (Status is not null)
            Status.Text = CopiedText;
    }

    public void Close() => GameObject.SetActive(false);
}
