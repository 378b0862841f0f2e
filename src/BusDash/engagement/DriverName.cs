using BusDash.Platform;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>The name this installation's player is registered under on the service: the profile's name, or "Driver" before there is one.</summary>
public static class DriverName
{
    public static string Of(SettingsStore prefs)
    {
        string name = prefs.GetString(SavedKeys.PlayerName).Trim();
        return name.Length is > 0 and <= 24 ? name : "Driver";
    }
}
