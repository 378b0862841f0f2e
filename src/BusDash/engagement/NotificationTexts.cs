/*
 * Appends four texts with their reward kinds and coin amounts to the scheduler's three lists,
 * which it reads by one shared index.
 */
namespace BusDash.Engagement;

/// <summary>The notification texts the first scene gives the scheduler, with their rewards.</summary>
public static class NotificationTexts
{
    public static void Fill(NotificationController push)
    {
        // The amount paid comes from the last argument, not the wording, so the 500 must be
        // changed in both.
        Add(push, "Your bus is waiting! Come back and claim 500 free coins.", NotificationController.RewardType.Coins, 500);
        Add(push, "New passengers are at the stop. Can you beat your best time?", NotificationController.RewardType.None, 0);
        Add(push, "The city misses its best driver: 300 coins for your next ride!", NotificationController.RewardType.Coins, 300);
        Add(push, "A new bus in the garage is almost yours. Drive a race today!", NotificationController.RewardType.None, 0);
    }

    /// <summary>
    /// Adds to all three lists together, since a skipped entry would shift later rewards onto the
    /// wrong texts.
    /// </summary>
    private static void Add(NotificationController push, string text, NotificationController.RewardType kind, int coins)
    {
        push.LocalNotifications.Add(text);
        push.RewardTypeList.Add(kind);
        push.RewardCoins.Add(coins);
    }
}
