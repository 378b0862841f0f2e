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

    [Theory]
    [InlineData("ClaimBtn", AdSetup.WelcomeGiftReward)]
    [InlineData("CloseBtn", 0)]
    public void Each_way_out_of_the_gift_goes_on_to_the_menu_and_only_the_claim_pays_without_a_pop_up(string button, int coins)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        Assert.Equal(0f, WelcomeGiftPage.instance!.PopUp!.Transform.LocalPosition.Y, 1);

        host.Click(button);

        Assert.Equal(coins, StoreManager.GET_COINS());
        Assert.Null(game.Engine.Find("WelcomeGiftPage"));
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", AdManager.MenuAdWaitLimit + 1));
        Assert.Null(game.Engine.Find("CoinsAddedPopUp"));
    }

    public void Dispose() => game.Dispose();
}
