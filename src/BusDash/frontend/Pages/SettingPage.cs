using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>
/// The settings page: the saved sound switch (its label names what a press will do), the music's and
/// the effects' volume, full screen or a window, the frame rate, and the way to the key bindings.
/// Every change is heard or seen at once and kept for the next launch.
/// </summary>
public sealed class SettingPage : GamePage
{
    [ThreadStatic]
    public static SettingPage? Obj;

    public Label? SoundText;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Label? MusicText;
    public Label? EffectsText;
    public Label? FullScreenText;
    public Label? FrameRateText;
    public KeyBindingsPage? KeyBindings;

    /// <summary>The mode the full-screen label shows, so F11 pressed with the page open is followed without a new text every frame.</summary>
    private bool? shownFullScreen;

    protected override void Awake()
    {
        Obj = this;
        if (!GameRun.Prefs.HasKey(SavedKeys.IsPlayingSound))
            GameRun.Prefs.SetString(SavedKeys.IsPlayingSound, SavedKeys.True);
        CheckSound();
        if (MusicSlider is not null)
        {
            MusicSlider.Changed += v => Heard(v, music: true);
            MusicSlider.Committed += v => GameRun.Prefs.SetInt(SavedKeys.MusicVolume, Percent(v));
        }
        if (EffectsSlider is not null)
        {
            EffectsSlider.Changed += v => Heard(v, music: false);
            EffectsSlider.Committed += v => GameRun.Prefs.SetInt(SavedKeys.EffectsVolume, Percent(v));
        }
    }

    public override void Open()
    {
        base.Open();
        CheckSound();
        ShowVolumes();
        ShowFrameRate();
        ShowFullScreen();
    }

    protected override void Update() => ShowFullScreen();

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

    public void OnFullScreenClick() => FullScreenToggle.Set(Engine, !Engine.Window.FullScreen);

    /// <summary>The next frame rate of the choices, after the last the first again.</summary>
    public void OnFrameRateClick()
    {
        IReadOnlyList<FrameRate> choices = FrameRate.Choices;
        int at = -1;
        for (int i = 0; i < choices.Count; i++)
        {
            if (choices[i] == Engine.Window.FrameRate)
                at = i;
        }
        FrameRate next = choices[(at + 1) % choices.Count];
        Engine.Window.FrameRate = next;
        GameRun.Prefs.SetString(SavedKeys.FrameRate, next.ToString());
        ShowFrameRate();
    }

    public void OpenKeyBindings() => KeyBindings?.Open();

    /// <summary>The in-game switch follows, so the next scene's listener keeps what was saved.</summary>
    private void Apply(string label, bool soundOn)
    {
        if (SoundText is not null)
            SoundText.Text = label;
        StaticVAriables.sv_bsound = soundOn;
        Engine.Audio.ListenerVolume = soundOn ? 1f : 0f;
    }

    private void ShowVolumes()
    {
        MusicSlider?.Show(SavedVolumes.Music(GameRun.Prefs) / (float)SavedRanges.FullVolume);
        EffectsSlider?.Show(SavedVolumes.Effects(GameRun.Prefs) / (float)SavedRanges.FullVolume);
        Heard(Engine.Audio.MusicVolume, music: true);
        Heard(Engine.Audio.EffectsVolume, music: false);
    }

    /// <summary>A volume moved on its slider: heard at once, and its figure shown.</summary>
    private void Heard(float volume, bool music)
    {
        if (music)
            Engine.Audio.MusicVolume = volume;
        else
            Engine.Audio.EffectsVolume = volume;
        Label? text = music ? MusicText : EffectsText;
        if (text is not null)
            text.Text = Percent(volume).ToString(CultureInfo.InvariantCulture) + " %";
    }

    private void ShowFullScreen()
    {
        bool fullScreen = Engine.Window.FullScreen;
        if (shownFullScreen == fullScreen || FullScreenText is null)
            return;
        shownFullScreen = fullScreen;
        FullScreenText.Text = fullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
    }

    private void ShowFrameRate()
    {
        if (FrameRateText is not null)
            FrameRateText.Text = "FRAME RATE: " + Engine.Window.FrameRate.Caption;
    }

    private static int Percent(float volume) => (int)MathF.Round(volume * SavedRanges.FullVolume);
}
