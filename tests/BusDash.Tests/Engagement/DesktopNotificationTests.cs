using System.Globalization;
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Notifications;
using BusDash.Engine.Online;
using BusDash.State;
using BusDash.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace BusDash.Tests.Engagement;

/// <summary>A due notification also shown by the desktop's notification service on the session bus, and what a click there does.</summary>
public sealed class DesktopNotificationTests : IDisposable
{
    private readonly FakeTimeProvider clock = TestClocks.At();
    private readonly GameRunner game;
    private readonly PrivateBus bus = new();

    public DesktopNotificationTests() => game = new GameRunner(embeddedService: true, wallClock: clock);

    private bool BannerShown => MenuVisit.IsShown(game, "NotificationBanner");

    /// <summary>
    /// The call completes while the host runs frames, so the host is run until it is done, with a
    /// limit of 10. The error is checked before the value is used.
    /// </summary>
    private T Answer<T>(HeadlessHost host, ServiceCall<T> call) where T : class
    {
        Assert.True(host.RunUntil(() => call.IsDone, 10));
        Assert.Null(call.Error);
        return call.Value!;
    }

    /// <summary>A first run that leaves a 500-coin notification due, then a run on <paramref name="notificationBus"/> in which its banner shows.</summary>
    private HeadlessHost DueInANewRun(string? notificationBus)
    {
        HeadlessHost host = MenuVisit.First(game);
        PlayerCredentials player = Answer(host, game.Engine.Online.Players.SignIn("Tester"));
        string due = clock.GetUtcNow().AddMinutes(-1).UtcDateTime.ToString("dddd, dd MMMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Answer(host, game.Engine.Online.Notifications.Post(new NotificationPayload(
            new Dictionary<string, string> { ["en"] = "Your bus is waiting: 500 coins" }, new Dictionary<string, string> { ["coins"] = "500" }, [player.PlayerId], due)));
        host = game.Launch(configHost: DeploymentSettings.NoHost, notificationBus: notificationBus);
        Assert.True(host.RunUntil(() => BannerShown, 5));
        host.Step(2);
        return host;
    }

    [Fact]
    public void A_click_on_the_desktop_notification_opens_it_as_the_banner_does_and_pays_once()
    {
        using var desktop = FakeNotificationServer.Start(bus.Address);
        HeadlessHost host = DueInANewRun(bus.Address);
        Assert.True(game.Engine.Desktop.IsAvailable);
        var shown = Assert.Single(desktop.Shown);
        Assert.Equal((NotificationController.DesktopTitle, "BusDash", "Your bus is waiting: 500 coins"), (shown.Title, shown.App, shown.Body));
        // The list holds the action's key followed by its label.
        Assert.Equal(["default", "Open"], shown.Actions);
        int before = StoreManager.GET_COINS();

        desktop.Click(shown.Id);
        // The click comes back over the bus after an unknown number of frames, so the test waits
        // for the balance to change. The extra second then gives a second payment time to show up.
        Assert.True(host.RunUntil(() => StoreManager.GET_COINS() != before, 60), "the desktop click paid nothing");
        host.RunFor(1);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.False(BannerShown);
        // The desktop takes a clicked notification away itself; there is nothing left to close.
        Assert.Empty(desktop.Closed);

        desktop.Click(shown.Id);
        // Two full due checks pass after the repeated click, and neither may pay again or show the
        // notification anew.
        host.RunFor(2 * NotificationController.DueCheckSeconds + 1);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        Assert.Single(desktop.Shown);
    }

    [Fact]
    public void A_click_on_the_banner_takes_the_desktop_notification_back_and_a_later_desktop_click_pays_nothing()
    {
        using var desktop = FakeNotificationServer.Start(bus.Address);
        HeadlessHost host = DueInANewRun(bus.Address);
        var shown = Assert.Single(desktop.Shown);
        int before = StoreManager.GET_COINS();

        host.Click("NotificationBannerBtn");
        host.RunFor(1);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
        // Opening the banner must close exactly the notification the desktop was given, matched by
        // its id.
        Assert.Equal([shown.Id], desktop.Closed);

        // This imitates a click that was already on its way when the notification was closed.
        desktop.Click(shown.Id);
        host.RunFor(5);
        Assert.Equal(before + 500, StoreManager.GET_COINS());
    }

    private static string Lines(IEnumerable<string> log) => "the run's log:\n" + string.Join("\n", log);

    /// <summary>Without a bus, or on a bus where nothing shows notifications, the banner alone shows and pays; nothing fails.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_desktop_service_the_banner_alone_shows_and_pays(bool busWithoutService)
    {
        string address = busWithoutService ? bus.Address : "unix:path=" + Path.Combine(Path.GetTempPath(), "busdash-no-bus-here", "bus");
        HeadlessHost host = DueInANewRun(address);
        Assert.False(game.Engine.Desktop.IsAvailable);
        int before = StoreManager.GET_COINS();

        host.Click("NotificationBannerBtn");
        host.RunFor(1);
        Assert.True(before + 500 == StoreManager.GET_COINS(), $"{before} + 500 coins expected, {StoreManager.GET_COINS()} held; " + Lines(game.Log));
        // The bus is tried on a worker from the launch on: a socket that is not there fails at once, often
        // before the engine exists, so the run's whole log is read from its file.
        string[] run = game.EndAndReadLog();
        Assert.True(run.Any(l => l.Contains("desktop notifications: none on this desktop", StringComparison.Ordinal)), Lines(run));
        Assert.False(run.Any(l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("failed (", StringComparison.Ordinal)), Lines(run));
    }

    /// <summary>The service's text goes to the desktop as plain text: a link or picture in it is not markup there.</summary>
    [Theory]
    [InlineData("Fast & <b>free</b>", "Fast &amp; &lt;b&gt;free&lt;/b&gt;")]
    [InlineData("<a href=\"file:///etc/passwd\">open</a> <img src=\"x\"/>", "&lt;a href=\"file:///etc/passwd\"&gt;open&lt;/a&gt; &lt;img src=\"x\"/&gt;")]
    [InlineData("plain text", "plain text")]
    public void Markup_in_the_text_reaches_the_desktop_as_plain_characters(string text, string sent)
    {
        using var desktop = FakeNotificationServer.Start(bus.Address);
        using var notifications = new DesktopNotifications(bus.Address, "BusDash", "", new DebugLog(null, false, () => 0));
        notifications.Show(7, "BusDash", text);
        notifications.WaitForInFlight();
        Assert.Equal(sent, Assert.Single(desktop.Shown).Body);
    }

    [Fact]
    public void The_program_icon_goes_with_each_notification_and_none_means_the_desktop_default()
    {
        using var desktop = FakeNotificationServer.Start(bus.Address);
        using var withIcon = new DesktopNotifications(bus.Address, "BusDash", "/opt/busdash/assets/icon/busdash.png", new DebugLog(null, false, () => 0));
        using var without = new DesktopNotifications(bus.Address, "BusDash", "", new DebugLog(null, false, () => 0));
        withIcon.Show(1, "BusDash", "one");
        withIcon.WaitForInFlight();
        without.Show(2, "BusDash", "two");
        without.WaitForInFlight();
        Assert.Equal([("one", "/opt/busdash/assets/icon/busdash.png"), ("two", "")], desktop.Shown.Select(s => (s.Body, s.Icon)));
    }

    public void Dispose()
    {
        // The game goes first, since its last run may still be connected to the bus.
        game.Dispose();
        bus.Dispose();
    }
}
