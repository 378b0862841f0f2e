using BusDash.Engagement;
using BusDash.State;

namespace BusDash.Tests.Engagement;

/// <summary>The scheduler's statics are per thread; the key its saved time is kept under must be there on every one.</summary>
public sealed class NotificationTimeKeyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_thread_reads_the_saved_time_key_with_or_without_a_launch_reset(bool reset)
    {
        // Read here first, so that the type is set up on this thread and not on the second one.
        Assert.Equal(SavedKeys.NotificationTime, NotificationController.keyy);
        string? onSecondThread = null;
        var second = new Thread(() =>
        {
            if (reset)
                RunState.Reset();
            onSecondThread = NotificationController.keyy;
        });
        second.Start();
        second.Join();

        Assert.Equal(SavedKeys.NotificationTime, onSecondThread);
    }
}
