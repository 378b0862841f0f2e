/*
 * Hands ScheduledNotification objects straight to NotificationController.HandleNotificationOpened
 * and compares the coins held before and after. One test varies the coins text within a single
 * run; the other repeats ids within a run and across two launches of the same GameRunner, whose
 * saved progress must remember what was paid.
 */
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>Opening a notification pays the coins its data carries, through the reward dispatcher and its pop-up.</summary>
public sealed class NotificationOpenedTests : IDisposable
{
    private readonly GameRunner game = new();

    [Theory]
    [InlineData("500", 500)]
    [InlineData("25", 25)]
    [InlineData("five", 0)]
    [InlineData("-40", 0)]
    [InlineData(null, 0)]
    public void An_opened_notification_adds_its_whole_coins_and_nothing_else(string? coins, int paid)
    {
        HeadlessHost host = MenuVisit.First(game);
        int before = StoreManager.GET_COINS();
        Dictionary<string, string>? data = coins is null ? null : new() { ["coins"] = coins };

        // Text that is no positive whole number, such as "five" or "-40", and missing data all pay
        // 0 and open no pop-up, yet the notifications are still cleared.
        NotificationController.instance!.HandleNotificationOpened(new ScheduledNotification(1, new Dictionary<string, string> { ["en"] = "text" }, data, DateTimeOffset.UnixEpoch, "opened"));
        host.Step(2);

        Assert.Equal(before + paid, StoreManager.GET_COINS());
        Assert.Equal(paid > 0, MenuVisit.IsShown(game, "CoinsAddedPopUp"));
        Assert.Contains(game.Log, l => l.EndsWith("------- notifications cleared", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notifications opened one after the other, by id, in one run and then the next, while the service
    /// cannot record an opening (the services are off): each pays once, however often it is opened.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7, 7 }, new long[0], 500, 0)]
    [InlineData(new long[] { 7, 8 }, new long[0], 1000, 0)]
    [InlineData(new long[] { 7 }, new long[] { 7, 8, 8 }, 1000, 2)]
    [InlineData(new long[] { 7, 8 }, new long[] { 8, 7, 9 }, 1500, 2)]
    public void A_notification_pays_its_coins_once_however_often_it_is_opened(long[] firstRun, long[] nextRun, int paid, int repeatsInNextRun)
    {
        int before = 0;
        foreach (long[] ids in (long[][])[firstRun, nextRun])
        {
            HeadlessHost host = game.Launch(services: DeploymentSettings.NoHost);
            host.RunFor(1);
            // The balance is read once, before the first opening, so the final sum covers both
            // runs. With 7 and then 7, 8, 8, the first run pays 7 and the next pays only 8: 1000
            // coins and 2 repeats.
            if (ids == firstRun)
                before = StoreManager.GET_COINS();
            foreach (long id in ids)
            {
                NotificationController.instance!.HandleNotificationOpened(new ScheduledNotification(id, new Dictionary<string, string> { ["en"] = "text" }, new Dictionary<string, string> { ["coins"] = "500" }, DateTimeOffset.UnixEpoch, "delivered"));
                host.Step(2);
            }
        }

        Assert.Equal(before + paid, StoreManager.GET_COINS());
        // The log read here is the last launch's: the case 7, 7 with an empty next run expects 0
        // repeats, although its first run had one.
        Assert.Equal(repeatsInNextRun, game.Log.Count(l => l.EndsWith("was opened before: nothing is paid again", StringComparison.Ordinal)));
        Assert.Equal(nextRun.Length > 0, game.Log.Any(l => l.Contains("could not be marked opened (not signed in); trying again in 5 s", StringComparison.Ordinal)));
    }

    public void Dispose() => game.Dispose();
}
