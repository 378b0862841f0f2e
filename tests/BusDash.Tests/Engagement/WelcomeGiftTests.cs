/*
 * Runs the first launch up to the welcome gift page and leaves it by its claim or its close
 * button. One test follows a single run on to the menu; the other launches the same runner three
 * times, so that saved preferences and coins carry over. Expected balances are absolute, which
 * relies on a new runner starting with no coins.
 */
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The welcome gift page of the first launch: how each way out of it goes on to the menu.</summary>
public sealed class WelcomeGiftTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool GiftShown => game.Engine.Find("WelcomeGiftPage") is not null;

    [Theory]
    [InlineData("ClaimBtn", AdSetup.WelcomeGiftReward)]
    [InlineData("CloseBtn", 0)]
    public void Each_way_out_of_the_gift_goes_on_to_the_menu_and_only_the_claim_pays_without_a_pop_up(string button, int coins)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        // Lets the pop-up finish sliding in; the next check finds it at rest at height 0, to one
        // decimal, before a button is clicked.
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        Assert.Equal(0f, WelcomeGiftPage.instance!.PopUp!.Transform.LocalPosition.Y, 1);

        host.Click(button);

        // The coins are there straight after the click, with no delay to run through, unlike the
        // follow rewards of the social strip.
        Assert.Equal(coins, StoreManager.GET_COINS());
        Assert.Null(game.Engine.Find("WelcomeGiftPage"));
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", AdManager.MenuAdWaitLimit + 1));
        Assert.Null(game.Engine.Find("CoinsAddedPopUp"));
    }

    [Theory]
    [InlineData("ClaimBtn", AdSetup.WelcomeGiftReward)]
    [InlineData("CloseBtn", 0)]
    public void A_run_closed_on_the_gift_offers_it_again_and_once_left_it_is_neither_offered_nor_paid_again(string button, int coins)
    {
        // This run ends with no button pressed. The gift key must then be absent altogether, since
        // it is leaving the page, not showing it, that records the gift.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(3);
        Assert.True(GiftShown);
        Assert.False(GameRun.Prefs.HasKey(SavedKeys.IsGotWelcomeGift));

        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        Assert.True(GiftShown);
        host.Click(button);
        // Closing sets the same mark as claiming, so a gift turned down is also gone for good.
        Assert.Equal(SavedKeys.True, GameRun.Prefs.GetString(SavedKeys.IsGotWelcomeGift));
        Assert.Equal(coins, StoreManager.GET_COINS());

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(1);
        Assert.False(GiftShown);
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", AdManager.MenuAdWaitLimit));
        // The balance is compared again once the menu is reached, so a second payment anywhere on
        // the way there would show.
        Assert.Equal(coins, StoreManager.GET_COINS());
    }

    public void Dispose() => game.Dispose();
}
