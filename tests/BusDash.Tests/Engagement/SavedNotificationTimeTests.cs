using BusDash.Engagement;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The text of the saved notification time: the round-trip form, and the earlier local forms it is read from once.</summary>
public sealed class SavedNotificationTimeTests
{
    [Theory]
    [InlineData("2026-03-29T09:00:00.0000000Z", "invariant", "2026-03-29T09:00:00.0000000Z")]
    [InlineData("2026-03-29T09:00:00.0000000Z", "dotted", "2026-03-29T09:00:00.0000000Z")]
    [InlineData("2026-03-29T11:00:00.0000000+02:00", "invariant", "2026-03-29T09:00:00.0000000Z")]
    public void The_round_trip_form_reads_the_same_in_every_culture(string text, string culture, string instant)
    {
        using (TestCultures.Use(TestCultures.Named(culture)))
        {
            Assert.Equal(SavedNotificationTime.Form.RoundTrip, SavedNotificationTime.Read(text, TestClocks.Central, out DateTimeOffset time));
            Assert.Equal(instant, SavedNotificationTime.Text(time));
        }
    }

    /// <summary>An earlier version's local time, read in the current culture and then the invariant one, in the zone's offset of that date (winter or summer time).</summary>
    [Theory]
    [InlineData("27.03.2026 10:00:00", "dotted", "2026-03-27T09:00:00.0000000Z")]
    [InlineData("30.03.2026 10:00:00", "dotted", "2026-03-30T08:00:00.0000000Z")]
    [InlineData("03/30/2026 10:00:00", "dotted", "2026-03-30T08:00:00.0000000Z")]
    [InlineData("03/27/2026 10:00:00", "invariant", "2026-03-27T09:00:00.0000000Z")]
    [InlineData("2026-03-27 07:00:00 PM", "year-first", "2026-03-27T18:00:00.0000000Z")]
    [InlineData("03/29/2026 03:30:00", "invariant", "2026-03-29T01:30:00.0000000Z")]
    public void An_earlier_local_form_is_read_in_the_zone_it_was_written_in(string text, string culture, string instant)
    {
        using (TestCultures.Use(TestCultures.Named(culture)))
        {
            Assert.Equal(SavedNotificationTime.Form.Old, SavedNotificationTime.Read(text, TestClocks.Central, out DateTimeOffset time));
            Assert.Equal(instant, SavedNotificationTime.Text(time));
        }
    }

    /// <summary>Text in no form, a date that does not exist, another culture's order, and a local time the zone's clocks skip.</summary>
    [Theory]
    [InlineData("", "invariant")]
    [InlineData("soon", "invariant")]
    [InlineData("31.02.2026 10:00:00", "dotted")]
    [InlineData("27.03.2026 10:00:00", "invariant")]
    [InlineData("27.03.2026 10:00:00", "year-first")]
    [InlineData("03/29/2026 02:30:00", "invariant")]
    public void A_text_that_names_no_time_is_unreadable(string text, string culture)
    {
        using (TestCultures.Use(TestCultures.Named(culture)))
            Assert.Equal(SavedNotificationTime.Form.Unreadable, SavedNotificationTime.Read(text, TestClocks.Central, out _));
    }

    [Fact]
    public void A_written_time_is_utc_whatever_offset_it_is_given_in()
    {
        var summer = new DateTimeOffset(2026, 3, 29, 3, 0, 0, TimeSpan.FromHours(2));
        Assert.Equal("2026-03-29T01:00:00.0000000Z", SavedNotificationTime.Text(summer));
        Assert.Equal(TestClocks.SummerTimeStarts, summer);
    }
}
