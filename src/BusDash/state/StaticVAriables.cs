using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>Run-wide live values that are not saved.</summary>
public static class StaticVAriables
{
    /// <summary>
    /// The in-game sound switch: true sets the listener volume to 1, false to 0. Every scene's listener
    /// follows it, so it starts each launch from the saved sound switch and the settings page keeps it
    /// in step with that switch; the race's toggle changes it for the run alone.
    /// </summary>
    [ThreadStatic]
    public static bool sv_bsound;

    /// <summary>Sound is on unless the saved switch says "false".</summary>
    internal static void StartFromSaved(SettingsStore prefs) => sv_bsound = prefs.GetString(SavedKeys.IsPlayingSound) != SavedKeys.False;
}
