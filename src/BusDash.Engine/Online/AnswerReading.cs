/*
 * Extension helpers fetch single fields from a JSON element, and the row, achievement and
 * notification readers build records from them. LeaderboardClient and NotificationClient pass
 * those readers to their calls or apply them to each array element, so one bad element fails the
 * whole answer.
 */
using System.Globalization;
using System.Text.Json;

namespace BusDash.Engine.Online;

/// <summary>Reads the service's JSON answers into the clients' records; a missing or mistyped field throws, and the call fails with that.</summary>
internal static class AnswerReading
{
    public static string Text(this JsonElement e, string name) =>
        e.GetProperty(name).GetString() ?? throw new FormatException($"{name} is null");

    /// <summary>
    /// The field must be present even when null. Text without an offset is taken as UTC:
    /// "2024-05-01T10:00:00" becomes 10:00 +00:00.
    /// </summary>
    public static DateTimeOffset? Time(this JsonElement e, string name) =>
        e.GetProperty(name).ValueKind == JsonValueKind.Null
            ? null
            : DateTimeOffset.Parse(e.Text(name), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Null when the field is absent or no object; a null value inside becomes "", while a number
    /// there throws.
    /// </summary>
    public static Dictionary<string, string>? Map(this JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement map) && map.ValueKind == JsonValueKind.Object
            ? map.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "", StringComparer.Ordinal)
            : null;

    public static LeaderboardRow Row(JsonElement e) => new(e.GetProperty("rank").GetInt64(), e.Text("name"), e.GetProperty("score").GetInt32());

    /// <summary>
    /// Only newly_unlocked may be missing, which reads as false.
    /// </summary>
    public static AchievementState Achievement(JsonElement e) => new(
        e.Text("id"),
        e.GetProperty("unlocked").GetBoolean(),
        e.Time("unlocked_at"),
        e.TryGetProperty("newly_unlocked", out JsonElement newly) && newly.ValueKind == JsonValueKind.True);

    public static ScheduledNotification Notification(JsonElement e) => new(
        e.GetProperty("id").GetInt64(),
        e.Map("contents") ?? throw new FormatException("contents is missing"),
        e.Map("data"),
        e.Time("send_after") ?? throw new FormatException("send_after is null"),
        e.Text("status"));
}
