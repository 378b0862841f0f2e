/*
 * Drives the volume controls of the settings page and checks them at four places: the
 * AudioSystem's value, the volume given to the audio device, the label and the saved preference. A
 * RecordingAudio backend takes the device's place, so a test can read the volume last set for a
 * voice. A source is heard at its own volume times that of its group, music or effects, and at 0
 * with the sound switched off. Preferences hold whole percentages, which a new launch reads back
 * as fractions.
 */
using System.Diagnostics.CodeAnalysis;
using BusDash.Engine.Audio;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Sound;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The settings page's volumes: the music and the effects heard at their own as the sliders move, under the sound switch, and kept for the next launch.</summary>
public sealed class VolumeSettingsTests : IDisposable
{
    private readonly GameRunner game = new();
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The engine's audio system disposes its backend.")]
    private readonly RecordingAudio device = new();

    /// <summary>
    /// Read through the engine at every use, so after a relaunch it gives the audio system of the
    /// game now running.
    /// </summary>
    private AudioSystem Audio => game.Engine.Audio;

    private static SoundManager Sound => SoundManager.staticscript_soundMgr!;

    private string Figure(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>The volume the device was last given for a source's voice.</summary>
    private float Heard(AudioSource source) => device.Volumes[source.Voice];

    private HeadlessHost SettingsOfAReturningPlayer()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        // The backend is swapped in once the menu is up and before the music is played below, so
        // that the voice Heard looks up belongs to the recorder.
        game.Engine.Audio.Backend = device;
        host.Click("SettingsBtn");
        host.RunFor(PageMotion.SlideSeconds);
        Sound.audio_menu!.Play();
        return host;
    }

    [Fact]
    public void The_sliders_set_the_music_and_the_effects_apart_the_sound_switch_mutes_both_and_a_relaunch_keeps_them()
    {
        HeadlessHost host = SettingsOfAReturningPlayer();
        AudioSource music = Sound.audio_menu!;
        Assert.Equal((1f, 1f), (Audio.MusicVolume, Audio.EffectsVolume));
        // At full music volume the device gets the source's own 0.55.
        Assert.Equal(0.55f, Heard(music), 4);

        for (int i = 0; i < 3; i++)
            host.Click("MusicVolumeDownBtn");
        // Three clicks of a tenth each take 1 down to 0.7, and the device gets 0.55 * 0.7 = 0.385.
        Assert.Equal(0.7f, Audio.MusicVolume, 4);
        Assert.Equal(0.55f * 0.7f, Heard(music), 4);
        Assert.Equal("70 %", Figure("MusicVolumeText"));
        Assert.Equal(70, GameRun.Prefs.GetInt(SavedKeys.MusicVolume));

        // From the track's middle a quarter of its length to the left: 25 %, heard while it moves, saved once it is let go.
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.DragFrom, "EffectsVolumeSlider -95 0 0.3"));
        // Stops 0.2 s into a drag of 0.3 s. The value is then between the middle, 0.5, and the
        // end, 0.25, and the range leaves out both, so the volume must have moved already but not
        // arrived.
        host.RunFor(0.2);
        Assert.InRange(Audio.EffectsVolume, 0.26f, 0.49f);
        // Nothing is saved while the slider is still held.
        Assert.False(GameRun.Prefs.HasKey(SavedKeys.EffectsVolume));
        // Takes the time to 0.5 s, past the end of the drag, so the slider has been let go.
        host.RunFor(0.3);
        Assert.Equal(0.25f, Audio.EffectsVolume, 4);
        Assert.Equal(25, GameRun.Prefs.GetInt(SavedKeys.EffectsVolume));
        Sound.ButtonSound();
        // The button sound's own 0.8 times 0.25 gives 0.2, while the music below keeps its level:
        // the two groups do not affect each other.
        Assert.Equal(0.8f * 0.25f, Heard(Sound.audio_btn!), 4);
        Assert.Equal(0.55f * 0.7f, Heard(music), 4);

        // Switching the sound off and on again must bring back the chosen 0.7, not full volume.
        host.Click("SoundBtn");
        Assert.Equal(0f, Heard(music));
        host.Click("SoundBtn");
        Assert.Equal(0.55f * 0.7f, Heard(music), 4);

        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.Equal((0.7f, 0.25f), (Audio.MusicVolume, Audio.EffectsVolume));
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 9));
        host.Click("SettingsBtn");
        // The sliders and their figures must show the saved volumes too, not only the audio
        // system.
        Assert.Equal((0.7f, 0.25f), (Slider("MusicVolumeSlider").Value, Slider("EffectsVolumeSlider").Value));
        Assert.Equal(("70 %", "25 %"), (Figure("MusicVolumeText"), Figure("EffectsVolumeText")));
    }

    private Slider Slider(string name) => game.Engine.Find(name)!.GetComponent<Slider>()!;

    [Fact]
    public void A_saved_volume_out_of_range_is_put_back_in_it_and_one_that_is_no_number_is_full()
    {
        // The first launch is there to give preferences to write into; the bad values are read by
        // the second.
        game.Launch(configHost: DeploymentSettings.NoHost);
        GameRun.Prefs.SetInt(SavedKeys.MusicVolume, 250);
        GameRun.Prefs.SetString(SavedKeys.EffectsVolume, "loud");

        game.Launch(configHost: DeploymentSettings.NoHost);

        Assert.Equal((1f, 1f), (Audio.MusicVolume, Audio.EffectsVolume));
        // The corrected values are also written back: 250 becomes 100, and the text becomes the
        // number 100.
        Assert.Equal((100, 100), (GameRun.Prefs.GetInt(SavedKeys.MusicVolume), GameRun.Prefs.GetInt(SavedKeys.EffectsVolume)));
        Assert.Contains(game.EndAndReadLog(), l => l.Contains("Saved value EffectsVolume = 'loud'", StringComparison.Ordinal));
    }

    public void Dispose() => game.Dispose();
}
