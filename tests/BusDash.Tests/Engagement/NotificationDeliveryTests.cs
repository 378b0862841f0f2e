using System.Globalization;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.Engine.UI;
using BusDash.State;
using BusDash.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace BusDash.Tests.Engagement;

/// <summary>A notification scheduled in one run and due by a later one shows as a banner, in that run and the later ones until it is opened; clicking it pays its coins once.</summary>
public sealed class NotificationDeliveryTests : IDisposable
{
    private readonly FakeTimeProvider clock = TestClocks.At();
    private readonly GameRunner game;

    public NotificationDeliveryTests() => game = new GameRunner(embeddedService: true, wallClock: clock);

    private bool BannerShown => MenuVisit.IsShown(game, "NotificationBanner");

    private string BannerText => game.Engine.Find("Body")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Plays frames until the call is done, for at most 10 s of game time. The error is asserted
    /// null first, so a refused call fails here with its message and not later on a missing value.
    /// </summary>
    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    /// <summary>Posts a notification for this installation's player, due <paramref name="dueIn"/> from now on the test's clock.</summary>
    private void Post(HeadlessHost host, string text, string? coins, TimeSpan dueIn)
    {
        PlayerCredentials player = Answer(host, game.Engine.Online.Players.SignIn("Tester"));
        string due = (clock.GetUtcNow() + dueIn).UtcDateTime.ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Answer(host, game.Engine.Online.Notifications.Post(new NotificationPayload(
            new Dictionary<string, string> { ["en"] = text }, coins is null ? null : new Dictionary<string, string> { ["coins"] = coins }, [player.PlayerId], due)));
    }

    [Fact]
    public void A_due_notification_of_an_earlier_run_shows_at_start_and_pays_its_coins_once_when_clicked()
    {
        HeadlessHost host = MenuVisit.First(game);
        Post(host, "Come back for 500 coins", "500", TimeSpan.FromMinutes(-1));

        host = game.Launch();
        Assert.True(host.RunUntil(() => BannerShown, 5));
        Assert.Equal("Come back for 500 coins", BannerText);
        int before = StoreManager.GET_COINS();
        host.Click("NotificationBannerBtn");
        host.RunFor(1);

        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.False(BannerShown);
        host.RunFor(2 * 61);
        Assert.False(BannerShown);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.Single(game.Log, l => l.Contains("notification received", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notification_that_falls_due_while_the_game_runs_shows_at_the_next_minute()
    {
        HeadlessHost host = MenuVisit.First(game);
        host.RunFor(5);
        Assert.False(BannerShown);
        Post(host, "A text", null, TimeSpan.FromSeconds(-1));

        host.RunFor(30);
        Assert.False(BannerShown);
        Assert.True(host.RunUntil(() => BannerShown, 40));
    }

    /// <summary>
    /// A notification whose banner showed and was not clicked before the run ended (and the window
    /// lost the focus first, or did not) is offered again by the next run, and pays once when opened
    /// there; the run after that offers it no more.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_notification_shown_but_not_opened_is_offered_again_at_the_next_launch(bool focusLost)
    {
        HeadlessHost host = MenuVisit.First(game);
        Post(host, "Come back for 500 coins", "500", TimeSpan.FromMinutes(-1));
        host = game.Launch();
        Assert.True(host.RunUntil(() => BannerShown, 5));
        int before = StoreManager.GET_COINS();
        if (focusLost)
            game.Engine.Window.ReportFocus(false);
        host.RunFor(2);
        clock.Advance(TimeSpan.FromHours(3));

        host = game.Launch();
        Assert.True(host.RunUntil(() => BannerShown, 5), "the notification shown in the last run is not offered again");
        Assert.Equal("Come back for 500 coins", BannerText);
        Assert.Equal(before, StoreManager.GET_COINS());
        host.Click("NotificationBannerBtn");
        host.RunFor(1);
        Assert.Equal(before + 500, StoreManager.GET_COINS());

        host = game.Launch();
        host.RunFor(2 * NotificationController.DueCheckSeconds + 1);
        Assert.False(BannerShown);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
    }

    /// <summary>The tester's option posts the current text once, shows it when due, and leaves the schedule's saved time alone.</summary>
    [Fact]
    public void A_test_notification_shows_its_text_when_due_and_advances_the_index_only()
    {
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        // The saved time and index are read only after the post is logged and a further second has
        // passed; read earlier, they could still be changed by the scheduling pass.
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.Contains(" posted, due ", StringComparison.Ordinal)), 10));
        host.RunFor(1);
        string saved = game.Engine.Settings.GetString(SavedKeys.NotificationTime);
        int index = game.Engine.Settings.GetInt(SavedKeys.LastUsedNotificationID);

        host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), start: new() { TestNotification = 0 });
        Assert.True(host.RunUntil(() => BannerShown, 5));
        // The expected text is looked up with the index saved before this launch, because showing
        // the test notification moves the saved index on.
        Assert.Equal(NotificationBanner.Wrap(BusDash.Engagement.NotificationController.instance!.LocalNotifications[index]), game.Engine.Find("Body")!.GetComponent<Label>()!.Text);
        Assert.Single(game.Log, l => l.Contains("------- test notification ", StringComparison.Ordinal));
        Assert.Equal(saved, game.Engine.Settings.GetString(SavedKeys.NotificationTime));
        // The remainder takes the index from the last text back to 0.
        Assert.Equal((index + 1) % BusDash.Engagement.NotificationController.instance.LocalNotifications.Count, game.Engine.Settings.GetInt(SavedKeys.LastUsedNotificationID));
    }

    /// <summary>The banner's body: broken at spaces into lines that fit, at most two, an ellipsis for what does not fit.</summary>
    [Theory]
    [InlineData("Come back for 500 coins", "Come back for 500 coins")]
    [InlineData("New passengers are at the stop. Can you beat your best time?", "New passengers are at the stop. Can you beat\nyour best time?")]
    [InlineData("one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen", "one two three four five six seven eight nine\nten eleven twelve thirteen fourteen...")]
    [InlineData("Averyveryveryveryveryveryveryveryveryveryverylongword", "Averyveryveryveryveryveryveryveryveryvery...")]
    [InlineData("", "")]
    public void The_banner_wraps_its_text_into_two_lines_at_most(string text, string shown)
    {
        Assert.Equal(shown, NotificationBanner.Wrap(text));
        // Guards the rows themselves against the limit. In the sixteen-word row the first line has
        // 44 characters, and adding " ten" would make 48, so the break falls before it.
        Assert.All(shown.Split('\n'), line => Assert.True(line.Length <= NotificationBanner.LineLength, line));
    }

    public void Dispose() => game.Dispose();
}
