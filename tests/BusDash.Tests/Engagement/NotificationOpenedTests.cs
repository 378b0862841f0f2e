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

        NotificationController.instance!.HandleNotificationOpened(new ScheduledNotification(1, new Dictionary<string, string> { ["en"] = "text" }, data, DateTimeOffset.UtcNow, "opened"));
        host.Step(2);

        Assert.Equal(before + paid, StoreManager.GET_COINS());
        Assert.Equal(paid > 0, MenuVisit.IsShown(game, "CoinsAddedPopUp"));
        Assert.Contains(game.Log, l => l.EndsWith("------- notifications cleared", StringComparison.Ordinal));
    }

    public void Dispose() => game.Dispose();
}
