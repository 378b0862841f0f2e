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
            Apply(AudioManager.SoundOffLabel, soundOn: true);
        else if (saved == SavedKeys.False)
            Apply(AudioManager.SoundOnLabel, soundOn: false);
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

    /// <summary>The in-game switch follows, so the next scene's listener keeps what was saved.</summary>
    private void Apply(string label, bool soundOn)
    {
        if (SoundText is not null)
            SoundText.Text = label;
        StaticVAriables.sv_bsound = soundOn;
        Engine.Audio.ListenerVolume = soundOn ? 1f : 0f;
    }
}
