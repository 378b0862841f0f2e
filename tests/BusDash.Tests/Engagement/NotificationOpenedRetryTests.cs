using System.Globalization;
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.Online;
using BusDash.State;
using BusDash.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace BusDash.Tests.Engagement;

/// <summary>
/// Opening a notification when the service cannot record it: the coins are paid at once and once
/// only, and the service is told again, with growing waits, in this run and the next ones.
/// </summary>
public sealed class NotificationOpenedRetryTests : IDisposable
{
    private readonly FakeTimeProvider clock = TestClocks.At();
    private readonly FlakyService service;
    private readonly GameRunner game;

    public NotificationOpenedRetryTests()
    {
        service = FlakyService.Start(clock);
        game = new GameRunner(wallClock: clock);
        game.WriteDeployment($"services = {service.Address}\n");
    }

    private bool BannerShown => MenuVisit.IsShown(game, "NotificationBanner");

    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    /// <summary>A first visit that leaves a 500-coin notification due, and a new run in which its banner shows; the notification's id.</summary>
    private long DueInANewRun()
    {
        HeadlessHost host = MenuVisit.First(game);
        PlayerCredentials player = Answer(host, game.Engine.Online.Players.SignIn("Tester"));
        string due = clock.GetUtcNow().AddMinutes(-1).UtcDateTime.ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        long id = Assert.Single(Answer(host, game.Engine.Online.Notifications.Post(new NotificationPayload(
            new Dictionary<string, string> { ["en"] = "Come back for 500 coins" }, new Dictionary<string, string> { ["coins"] = "500" }, [player.PlayerId], due))).Ids);
        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => BannerShown, 5));
        return id;
    }

    private IReadOnlyList<ScheduledNotification> OnOffer(HeadlessHost host) => Answer(host, game.Engine.Online.Notifications.Due()).Notifications;

    [Fact]
    public void A_failed_opened_call_is_made_again_after_5_10_and_20_seconds_and_the_coins_are_paid_once()
    {
        DueInANewRun();
        HeadlessHost host = game.Host;
        int before = StoreManager.GET_COINS();
        service.OpenedFailures = 3;

        host.Click("NotificationBannerBtn");
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        var attempts = new List<double>();
        for (int call = 1; call <= 4; call++)
        {
            Assert.True(host.RunUntil(() => service.OpenedCalls >= call, 60), $"call {call} was not made");
            attempts.Add(host.Time);
        }

        double[] waits = [.. attempts.Zip(attempts.Skip(1), (a, b) => b - a)];
        Assert.Equal([5, 10, 20], waits.Select(w => Math.Round(w)));
        Assert.Empty(OnOffer(host));
        host.RunFor(2 * NotificationController.DueCheckSeconds + 1);
        Assert.Equal(4, service.OpenedCalls);
        Assert.False(BannerShown);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
    }

    /// <summary>The service fails every opened call of the run: the next run shows the notification no more, pays nothing again, and tells the service.</summary>
    [Fact]
    public void An_opening_the_service_never_heard_of_in_its_run_is_told_by_the_next_run_and_not_paid_again()
    {
        DueInANewRun();
        int before = StoreManager.GET_COINS();
        service.OpenedFailures = int.MaxValue;
        game.Host.Click("NotificationBannerBtn");
        game.Host.RunFor(40);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.True(service.OpenedCalls >= 3);

        service.OpenedFailures = 0;
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(2 * NotificationController.DueCheckSeconds + 1);

        Assert.False(BannerShown);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.Empty(OnOffer(host));
        Assert.Equal("", game.Engine.Settings.GetString(SavedKeys.OpenedNotifications));
    }

    /// <summary>
    /// A run that ended in the middle of paying an opening, as the saved progress tells: the entry
    /// written, and the coins added or not yet. The next launch pays what is missing, never twice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_payment_cut_off_by_the_end_of_the_run_is_finished_by_the_next_launch_once(bool coinsAdded)
    {
        long id = DueInANewRun();
        int before = StoreManager.GET_COINS();
        game.Engine.Settings.SetString(SavedKeys.OpenedNotifications, string.Create(CultureInfo.InvariantCulture, $"{id}:500:{before}"));
        if (coinsAdded)
            StoreManager.ADDCOINS(500);

        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(2 * NotificationController.DueCheckSeconds + 1);

        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.False(BannerShown);
        Assert.Empty(OnOffer(host));
        Assert.Equal(1, service.OpenedCalls);
        Assert.Equal("", game.Engine.Settings.GetString(SavedKeys.OpenedNotifications));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(5, 160)]
    [InlineData(6, 300)]
    [InlineData(40, 300)]
    public void The_waits_between_retries_double_up_to_five_minutes(int failures, float seconds) =>
        Assert.Equal(seconds, NotificationController.RetryDelay(failures));

    public void Dispose()
    {
        game.Dispose();
        service.Dispose();
    }
}
