/*
 * Checks when the menu advert appears, what a click on it does and what keeps it away.
 * LaunchWithPicture launches once to save the welcome gift, launches again, and hands the picture
 * and link to AdManager before the first frame, as if the download were done. The tests then run
 * the clock forward and look at MenuAdPage.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class MenuAdPageTests : IDisposable
{
    private readonly GameRunner game = new();
    private readonly FixedPlatform platform = new();

    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes.
    /// </summary>
    private static Picture Advert() => new(2, 2, new byte[16]);

    /// <summary>A returning player's launch with the advert picture already downloaded.</summary>
    private HeadlessHost LaunchWithPicture(Action<AdManager>? adjust = null)
    {
        game.Launch().RunFor(0.1);
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        HeadlessHost host = game.Launch(platform);
        AdManager ad = AdManager.instance!;
        ad.menuAdImg = Advert();
        ad.MenuAdLinkTo = "market://details?id=com.busdash.other";
        // The page takes the picture over in this call, so it follows the assignment; adjust comes
        // last, still ahead of the first frame.
        MenuAdPage.instance!.SetMenuAdTexture();
        adjust?.Invoke(ad);
        host.Step();
        return host;
    }

    [Fact]
    public void With_the_picture_present_the_menu_opens_at_once_and_the_advert_fades_in_after_its_delay()
    {
        HeadlessHost host = LaunchWithPicture();
        // With a picture ready the menu must not wait for the fallback that opens it without one.
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 0.5));
        Image picture = MenuAdPage.instance!.MenuAdImg!;
        Assert.Same(AdManager.instance!.menuAdImg, picture.Picture);

        // Brackets the delay: still hidden 0.9 seconds after the menu opened, shown at 1.1.
        host.RunFor(0.9);
        Assert.False(MenuAdPage.instance.GameObject.ActiveSelf);
        host.RunFor(0.2);
        Assert.True(MenuAdPage.instance.GameObject.ActiveSelf);
        // Stops game time during the fade, which must still reach full opacity because it may not
        // depend on the time scale.
        game.Engine.Clock.TimeScale = 0;
        host.RunFor(1.05);
        Assert.Equal(255, picture.Color.A);
        game.Engine.Clock.TimeScale = 1;

        GameObject close = MenuAdPage.instance.CloseBtn!;
        Assert.Equal(0, close.Transform.LocalScale.X);
        // The close button stays at scale 0 through these 2.2 seconds and has its full size 0.8
        // seconds later.
        host.RunFor(2.2);
        Assert.Equal(0, close.Transform.LocalScale.X);
        host.RunFor(0.8);
        Assert.Equal(Vector3.One, close.Transform.LocalScale);
    }

    [Fact]
    public void A_click_on_the_advert_opens_its_link_and_closes_the_page_and_a_later_menu_visit_shows_it_no_more()
    {
        HeadlessHost host = LaunchWithPicture();
        host.RunFor(1.5);
        host.Click("MenuAdImg");
        // The market link is opened as the store's web page for the same package, while the log
        // keeps the link as it was configured.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.busdash.other"], platform.Opened);
        Assert.False(MenuAdPage.instance!.GameObject.ActiveSelf);

        // Loads the menu again and waits well past the one-second delay, so a second showing would
        // be caught.
        game.Engine.Scenes.LoadScene(1);
        host.RunFor(3);
        Assert.False(MenuAdPage.instance.GameObject.ActiveSelf);
        Assert.Contains("MenuAdLink=market://details?id=com.busdash.other", game.Log);
    }

    [Fact]
    public void The_page_switch_keeps_the_advert_away()
    {
        // Sets the entry for this page to 0 before the first frame; the picture is there, so only
        // the switch can hold the advert back.
        HeadlessHost host = LaunchWithPicture(ad => ad.AdInPages[0] = 0);
        host.RunFor(3);
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
        Assert.False(MenuAdPage.instance!.GameObject.ActiveSelf);
        Assert.False(AdManager.instance!.IsMenuAdOpened);
    }

    public void Dispose() => game.Dispose();
}
