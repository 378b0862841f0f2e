namespace BusDash.Config;

/// <summary>The push identifiers "APPID_PROJECTNUMBER" of either document.</summary>
internal static class PushIdentifiers
{
    /// <summary>Sets both; without the "_" only the app id is set and the reading ends there.</summary>
    public static void Apply(ConfigRows rows, string value, string element, IPushIdentifiers target)
    {
        string[] parts = value.Split('_');
        target.OneSignalAppID = parts[0];
        rows.Applied(element, "onesignal", $"OneSignalAppID = \"{parts[0]}\"");
        if (parts.Length < 2)
            throw new ConfigRowStop(ConfigRows.Row(element, "onesignal"), "no \"_\" between the push app id and the project number");
        target.GoogleProjectID = parts[1];
        rows.Applied(element, "onesignal", $"GoogleProjectID = \"{parts[1]}\"");
    }
}
