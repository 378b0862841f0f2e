using System.Globalization;

namespace BusDash.Engagement;

/// <summary>
/// The text of the saved "NotificationTime": a UTC instant in the ISO 8601 round-trip form, the same
/// on every machine whatever its language or time zone. Earlier versions wrote the local time in the
/// default text of the current culture; that form is still read, in the current culture and then in
/// the invariant one, as a local time of the given zone.
/// </summary>
public static class SavedNotificationTime
{
    /// <summary>How a form of the text was read.</summary>
    public enum Form
    {
        Unreadable = 0,
        RoundTrip = 1,

        /// <summary>An earlier version's local time, to be written again in the round-trip form.</summary>
        Old = 2,
    }

    public static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The instant <paramref name="text"/> names, and in which form; <see cref="Form.Unreadable"/> when it names none in any form.</summary>
    /// <param name="zone">the time zone a local time of the old form is read in</param>
    public static Form Read(string text, TimeZoneInfo zone, out DateTimeOffset time)
    {
        if (DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time))
        {
            time = time.ToUniversalTime();
            return Form.RoundTrip;
        }
        foreach (CultureInfo culture in (CultureInfo[])[CultureInfo.CurrentCulture, CultureInfo.InvariantCulture])
        {
            if (DateTime.TryParse(text, culture, DateTimeStyles.AdjustToUniversal, out DateTime parsed) && FromLocal(parsed, zone) is DateTimeOffset utc)
            {
                time = utc;
                return Form.Old;
            }
        }
        time = default;
        return Form.Unreadable;
    }

    /// <summary>A time read without a zone is the zone's local time; one that the zone's clocks skip names no instant.</summary>
    private static DateTimeOffset? FromLocal(DateTime parsed, TimeZoneInfo zone)
    {
        if (parsed.Kind == DateTimeKind.Utc)
            return new DateTimeOffset(parsed, TimeSpan.Zero);
        DateTime local = DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified);
        return zone.IsInvalidTime(local) ? null : new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, zone), TimeSpan.Zero);
    }
}
