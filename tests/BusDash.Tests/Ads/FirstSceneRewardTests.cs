/*
 * Launches the game twice on one runner with the embedded service. The first launch only signs a
 * player in and posts a notification that is already due. The second opens its banner while the
 * Start scene is active, then checks the balance and the pop-up there and again once the Menu
 * scene has loaded. The order matters, because the notification has to be stored before the second
 * launch can show it.
 */
using System.Globalization;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Ads;

/// <summary>
/// A reward that arrives in the first scene, before the menu, thanks the player with the coins-added
/// pop-up as the menu and the race do, and the pop-up stays while the menu loads under it. Needs the
/// embedded service: the notification is posted to it and read back from it.
/// </summary>
public sealed class FirstSceneRewardTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        // Service calls finish only while the host runs frames, so the host is driven until the
        // call is done, for at most 10 seconds, before its error and value are read.
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    [Theory]
    [InlineData(500)]
    [InlineData(25)]
    public void A_notification_opened_before_the_menu_shows_the_pop_up_which_stays_until_closed(int coins)
    {
        HeadlessHost host = MenuVisit.First(game);
        PlayerCredentials player = Answer(host, game.Engine.Online.Players.SignIn("Tester"));
        // One minute in the past makes the notification due at once. The invariant culture keeps
        // the day and month names in English whatever the machine's locale.
        string due = DateTime.UtcNow.AddMinutes(-1).ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Answer(host, game.Engine.Online.Notifications.Post(new NotificationPayload(
            new Dictionary<string, string> { ["en"] = "Come back for coins" },
            new Dictionary<string, string> { ["coins"] = coins.ToString(CultureInfo.InvariantCulture) }, [player.PlayerId], due)));

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => Shown("NotificationBanner"), 5));
        int before = StoreManager.GET_COINS();
        host.Click("NotificationBannerBtn");
        Assert.True(host.RunUntil(() => StoreManager.GET_COINS() != before, 1));

        Assert.Equal("Start", game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(before + coins, StoreManager.GET_COINS());
        Assert.True(Shown("CoinsAddedPopUp"));
        Assert.Equal($"Your reward {coins} Coins", Text("RewardDesc"));

        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", AdManager.MenuAdWaitLimit));
        MenuVisit.AnswerSignIn(game, host);
        // Runs through the close button's delay and growth, so that it can be clicked further
        // down.
        host.RunFor(CoinsAddedPopUp.CloseDelay + CoinsAddedPopUp.CloseGrowSeconds);
        Assert.True(Shown("CoinsAddedPopUp"));
        Assert.Equal($"Your reward {coins} Coins", Text("RewardDesc"));
        host.Click("CoinsAddedCloseBtn");
        Assert.False(Shown("CoinsAddedPopUp"));
        // Reads the balance a second time, so a reward paid again by the menu load or by the close
        // button would fail here.
        Assert.Equal(before + coins, StoreManager.GET_COINS());
    }

    public void Dispose() => game.Dispose();
}
