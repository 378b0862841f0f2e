/*
 * Follows a reward from the end of a video, or from a direct grant, to the coin balance and the
 * coins-added pop-up. Each case reads the balance first and compares the difference, since the
 * starting amount is not fixed here. The reward type and the description type passed to the
 * manager decide what is paid, which thanks are shown and whether the pop-up opens.
 * StoreVideoWatched is the shared route to an open pop-up, through the store's free video.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>What a finished video pays through the dispatcher, and the coins-added pop-up with its offer of one more video.</summary>
public sealed class RewardTests : IDisposable
{
    private readonly GameRunner game = new();

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private HeadlessHost StoreVideoWatched(out int before)
    {
        HeadlessHost host = Menu(game);
        // Gives the video a second to load before it is asked for.
        host.RunFor(1);
        before = StoreManager.GET_COINS();
        host.Click("StoreBtn");
        host.Click("StoreVideoBtn");
        host.Step(2);
        WatchToEnd(host);
        return host;
    }

    [Fact]
    public void The_stores_free_coins_video_pays_through_the_dispatcher_and_the_pop_up_thanks_the_player()
    {
        HeadlessHost host = StoreVideoWatched(out int before);

        Assert.Equal(before + RewardedOffers.StoreVideoCoins, StoreManager.GET_COINS());
        Assert.True(Shown("CoinsAddedPopUp"));
        Assert.Equal("Thank you for Watching!", Text("Desc"));
        Assert.Equal("Your reward 1000 Coins", Text("RewardDesc"));
        Transform close = game.Engine.Find("CoinsAddedCloseBtn")!.Transform;
        // The close button is still at scale 0 after 2.4 seconds and fully grown by 3.1, while the
        // panel has come to rest at height 0.
        host.RunFor(2.4);
        Assert.Equal(0f, close.LocalScale.X);
        host.RunFor(0.7);
        Assert.Equal(1f, close.LocalScale.X, 2);
        Assert.Equal(0f, game.Engine.Find("CoinsAddedPanel")!.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void One_more_video_from_the_pop_up_adds_its_coins_without_a_second_pop_up_and_says_so_twice()
    {
        HeadlessHost host = StoreVideoWatched(out _);
        // Taken after the store video has paid, so only the second video's coins are counted.
        int before = StoreManager.GET_COINS();
        // Lets the pop-up finish sliding in before its button is clicked.
        host.RunFor(PopUpEntry.SlideSeconds);
        host.Click("WatchAnotherVideoBtn");
        host.Step(2);
        WatchToEnd(host);

        Assert.Equal(before + Manager.RewardToWatchAnotherVideo, StoreManager.GET_COINS());
        Assert.False(Shown("CoinsAddedPopUp"));
        // Keeps what follows "Toast: " in each log line; the 7 is the length of that marker.
        string[] toasts = [.. game.Log.Where(line => line.Contains("Toast: ", StringComparison.Ordinal)).Select(line => line[(line.IndexOf("Toast: ", StringComparison.Ordinal) + 7)..])];
        // The two messages differ only in the capital of "Coins". Comparing the whole list checks
        // both, their order, and that no other toast appeared.
        Assert.Equal(["500 coins added successfully", "500 Coins added successfully"], toasts);
    }

    [Fact]
    public void A_skipped_default_video_pays_nothing_and_opens_no_pop_up()
    {
        HeadlessHost host = Menu(game);
        host.RunFor(1);
        int before = StoreManager.GET_COINS();
        Manager.ShowRewardVideo(700, (int)AdManager.RewardType.Coins);
        host.Step(2);
        // Three seconds is short of the video's end, so leaving now must forfeit the 700 coins.
        host.RunFor(3);
        Leave(host);

        Assert.Equal(before, StoreManager.GET_COINS());
        Assert.False(Shown("CoinsAddedPopUp"));
    }

    [Fact]
    public void A_delayed_grant_waits_its_game_time_then_pays_and_thanks_for_the_rating()
    {
        HeadlessHost host = Menu(game);
        int before = StoreManager.GET_COINS();
        Manager.StartCoroutine(Manager.AddCoinsWithDelay(2f, 500, AdManager.RewardDescType.Rating));
        // The checks at 1.9 and 2.1 seconds bracket the delay of 2. The grant runs as a coroutine,
        // so it moves on only while the host runs frames.
        host.RunFor(1.9);
        Assert.Equal(before, StoreManager.GET_COINS());
        host.RunFor(0.2);

        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.Equal("Thank you for Rating!", Text("Desc"));
        Assert.Equal("Your reward 500 Coins", Text("RewardDesc"));
    }

    [Fact]
    public void The_welcome_gift_grants_its_coins_without_the_pop_up()
    {
        HeadlessHost host = Menu(game);
        int before = StoreManager.GET_COINS();
        // Grants directly, without a video. The welcome gift types add the coins but must not open
        // the pop-up, and one frame is enough to see both.
        CallbacksController.instance!.AddCoins(2000, (int)AdManager.RewardDescType.WelcomeGift, (int)AdManager.RewardType.WelcomeGift);
        host.Step();

        Assert.Equal(before + 2000, StoreManager.GET_COINS());
        Assert.False(Shown("CoinsAddedPopUp"));
    }

    [Fact]
    public void A_resume_reward_outside_a_race_does_nothing()
    {
        HeadlessHost host = Menu(game);
        host.RunFor(1);
        int before = StoreManager.GET_COINS();
        // The video is watched to its end in the menu, where there is no race to resume. The
        // reward must neither change the balance nor leave the scene.
        Manager.ShowRewardVideo(0, (int)AdManager.RewardType.Resume);
        host.Step(2);
        WatchToEnd(host);

        Assert.Equal(before, StoreManager.GET_COINS());
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);
    }

    public void Dispose() => game.Dispose();
}
