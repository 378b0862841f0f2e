using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>The settings page and its saved sound switch; the label names what a press will do.</summary>
public sealed class SettingPage : GamePage
{
    [ThreadStatic]
    public static SettingPage? Obj;

    public Label? SoundText;

    protected override void Awake()
    {
        Obj = this;
        if (!GameRun.Prefs.HasKey(SavedKeys.IsPlayingSound))
            GameRun.Prefs.SetString(SavedKeys.IsPlayingSound, SavedKeys.True);
        CheckSound();
    }

    public override void Open()
    {
        base.Open();
        CheckSound();
    }

    public void CheckSound()
    {
        string saved = GameRun.Prefs.GetString(SavedKeys.IsPlayingSound);
        if (saved == SavedKeys.True)
            Apply(AudioManager.SoundOffLabel, 1f);
        else if (saved == SavedKeys.False)
            Apply(AudioManager.SoundOnLabel, 0f);
    }

    public void OnSoundClick()
    {
        string saved = GameRun.Prefs.GetString(SavedKeys.IsPlayingSound);
        if (saved == SavedKeys.True)
            GameRun.Prefs.SetString(SavedKeys.IsPlayingSound, SavedKeys.False);
        else if (saved == SavedKeys.False)
            GameRun.Prefs.SetString(SavedKeys.IsPlayingSound, SavedKeys.True);
        CheckSound();
    }

    public void MoreGames() => AdManager.instance?.ShowMoreGames();

    private void Apply(string label, float volume)
    {
        if (SoundText is not null)
            SoundText.Text = label;
        Engine.Audio.ListenerVolume = volume;
    }
}
