/*
 * Builds three pop-ups under one root: rating, sharing and the sheet with a link to copy. Each
 * builder follows the same path: make the pop-up, add its page component, then create the
 * controls, wiring clicks to the component's methods and handing it the objects it works with. The
 * component therefore has to exist before the buttons that call it. What happens on a click is
 * decided in the page components; here only layout and wiring are set.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>Builds the rate and share pop-ups, which the ad manager's kept object carries into every scene.</summary>
public static class EngagementPages
{
    /// <summary>
    /// The star row is centred by the fixed 2 in (i - 2) * 115, the middle of five; another count
    /// would need that number changed too.
    /// </summary>
    public const int StarCount = 5;
    private static readonly Color RateGold = Color.Hex("#F5B300");
    private static readonly Color ShareBlue = Color.Hex("#1877F2");

    /// <summary>
    /// The controller goes on the root itself, not on a page, and publishes itself through a static
    /// field when it wakes, so one root per run should be built this way.
    /// </summary>
    public static void Build(Transform root)
    {
        root.GameObject.AddComponent<FacebookController>();
        BuildRatePage(root);
        BuildSharePage(root);
        BuildShareSheet(root);
    }

    private static void BuildRatePage(Transform root)
    {
        (GameObject go, Transform c) = UiKit.Popup(root, "RatePage", "RATE US", RateGold, new Vector2(780, 480));
        RatePage page = go.AddComponent<RatePage>();
        page.PopUp = c.GameObject;
        page.Desc = UiKit.Text(c, "RateDesc", "Do you enjoy BusDash?", new Vector2(0, 120), new Vector2(720, 90), 26);
        var lit = new GameObject[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // A copy made inside the loop, since the click handlers share the one loop variable:
            // using i + 1 in them would report 6 for every star once the loop has ended.
            int stars = i + 1;
            Button star = UiKit.Button(c, "Star" + stars, "", new Vector2((i - 2) * 115, 5), new Vector2(100), new Color(0, 0, 0, 40), () => page.StarClick(stars));
            Image empty = UiKit.Box(star.Transform, "EmptyStar", Vector2.Zero, new Vector2(80), Color.White);
            empty.Picture = StarPictures.Missing;
            // Same size and place as the empty star and drawn over it, so switching this object on
            // or off is enough to light or clear a star.
            Image fill = UiKit.Box(star.Transform, "FillStar" + stars, Vector2.Zero, new Vector2(80), Color.White);
            fill.Picture = StarPictures.Earned;
            lit[i] = fill.GameObject;
        }
        // Ordered left to right: entry 0 belongs to the star that reports 1.
        page.FillStars = lit;
        page.RateBtn = UiKit.Button(c, "RateNowBtn", "RATE NOW", new Vector2(0, -150), new Vector2(320, 88), Palette.Confirm, page.RateClick, 40).GameObject;
        // Takes exactly the place of RATE NOW and, built later, covers it while both are active;
        // the page holds both objects so it can switch between them.
        page.ThankYouBtn = UiKit.Button(c, "ThankYouBtn", "THANK YOU", new Vector2(0, -150), new Vector2(320, 88), Palette.Primary, page.ThankYouClick, 40).GameObject;
        UiKit.CloseButton(c, "RateCloseBtn", new Vector2(360, 210), page.Close);
        PageMotion.Enter(go, c);
    }

    private static void BuildSharePage(Transform root)
    {
        (GameObject go, Transform c) = UiKit.Popup(root, "SharePage", "SHARE", ShareBlue, new Vector2(700, 440));
        SharePage page = go.AddComponent<SharePage>();
        page.PopUp = c.GameObject;
        page.Desc = UiKit.Text(c, "ShareDesc", "Tell your friends about BusDash!", new Vector2(0, 70), new Vector2(620, 110), 26);
        UiKit.Button(c, "ShareNowBtn", "SHARE", new Vector2(0, -110), new Vector2(320, 88), ShareBlue, page.ShareClick, 40);
        page.CloseBtn = UiKit.CloseButton(c, "ShareCloseBtn", new Vector2(320, 190), page.Close).GameObject;
        PageMotion.Enter(go, c);
    }

    private static void BuildShareSheet(Transform root)
    {
        (GameObject go, Transform c) = UiKit.Popup(root, "ShareSheetPage", "SHARE LINK", ShareBlue, new Vector2(760, 400));
        ShareSheetPage page = go.AddComponent<ShareSheetPage>();
        page.PopUp = c.GameObject;
        UiKit.Text(c, "ShareSheetHint", "Send this link to your friends:", new Vector2(0, 90), new Vector2(680, 50), 28);
        Image field = UiKit.Box(c, "LinkField", new Vector2(0, 20), new Vector2(680, 70), Color.White, 12);
        (field.OutlineColor, field.OutlineWidth) = (Palette.Ink, 3);
        // Starts empty, as does the status below: the page holds both labels to fill in. The text
        // is 20 narrower than its field, keeping it off the outline.
        page.Link = UiKit.Text(field.Transform, "ShareLink", "", Vector2.Zero, new Vector2(660, 70), 26, Palette.Ink);
        UiKit.Button(c, "CopyLinkBtn", "COPY LINK", new Vector2(0, -90), new Vector2(320, 84), ShareBlue, page.CopyClick, 36);
        page.Status = UiKit.Text(c, "CopyStatus", "", new Vector2(0, -160), new Vector2(500, 40), 24, Palette.Confirm);
        UiKit.CloseButton(c, "ShareSheetCloseBtn", new Vector2(350, 170), page.Close);
        PageMotion.Enter(go, c);
    }
}
