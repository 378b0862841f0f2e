using BusDash.Engine.Audio;
using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>The music's and the effects' volume, in percent, as the settings page keeps them; the sound switch mutes both over them.</summary>
public static class SavedVolumes
{
    public static int Music(SettingsStore prefs) => prefs.GetInt(SavedKeys.MusicVolume, SavedRanges.FullVolume);

    public static int Effects(SettingsStore prefs) => prefs.GetInt(SavedKeys.EffectsVolume, SavedRanges.FullVolume);

    /// <summary>Gives the audio system the saved volumes (after <see cref="SavedRanges.Repair"/> has put them in range).</summary>
    public static void Apply(SettingsStore prefs, AudioSystem audio)
    {
        audio.MusicVolume = Music(prefs) / (float)SavedRanges.FullVolume;
        audio.EffectsVolume = Effects(prefs) / (float)SavedRanges.FullVolume;
    }
}
