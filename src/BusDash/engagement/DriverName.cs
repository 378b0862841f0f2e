using BusDash.Engine.Settings;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The name this installation's player is registered under on the service: the profile's name, or
/// "Driver" while there is none. The profile page keeps the text "PlayerName" under the key until a
/// name is typed, so that text counts as none.
/// </summary>
public static class DriverName
{
    public const string Default = "Driver";

    /// <summary>The longest name the profile page and the sign-in dialog take.</summary>
    public const int MaxLength = 16;

    public static string Of(SettingsStore prefs) => Chosen(prefs) ?? Default;

    /// <summary>The name the player gave the profile; null while the profile holds none, or only its stand-in.</summary>
    public static string? Chosen(SettingsStore prefs)
    {
        string name = prefs.GetString(SavedKeys.PlayerName).Trim();
        return name.Length is > 0 and <= 24 && name != SavedKeys.PlayerName ? name : null;
    }
}
