/*
 * Drives audio sources through the engine with a recording backend in place of a sound device.
 * Source builds silent clips of a chosen length, and the fixture advances the engine's time. The
 * tests then read two things from the backend: Volumes, which holds the voices now sounding with
 * their final loudness, and Played, the names of the clips started so far.
 */
using System.Diagnostics.CodeAnalysis;
using BusDash.Engine.Audio;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class AudioTests : IDisposable
{
    private readonly EngineFixture fx = new();
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The engine's audio system disposes its backend.")]
    private readonly RecordingAudio device = new();

    public AudioTests() => fx.Engine.Audio.Backend = device;

    private AudioSource Source(string name, double seconds, bool loop, float volume = 1f)
    {
        // The clip has 100 samples a second, so 0.5 seconds gives 50 samples; their content is all
        // zero, as only length and volume matter here.
        AudioSource source = fx.Scene.CreateObject(name).AddComponent<AudioSource>();
        (source.Clip, source.Loop, source.Volume) = (new AudioClip(name, 100, new float[(int)(seconds * 100)]), loop, volume);
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looping_one_until_stopped()
    {
        AudioSource once = Source("once", 0.5, loop: false);
        AudioSource music = Source("music", 0.5, loop: true);
        once.Play();
        music.Play();
        fx.Seconds(0.4);
        Assert.True(once.IsPlaying);
        fx.Seconds(0.2);
        Assert.False(once.IsPlaying);
        Assert.True(music.IsPlaying);
        // One voice remains, the looping one: a clip that runs out gives up its voice without a
        // call to Stop.
        Assert.Single(device.Volumes);

        music.Stop();
        Assert.Empty(device.Volumes);
    }

    [Fact]
    public void The_listener_volume_scales_every_voice_and_a_disabled_source_falls_silent()
    {
        AudioSource music = Source("music", 5, loop: true, volume: 0.5f);
        music.Play();
        fx.Engine.Audio.ListenerVolume = 0;
        Assert.Equal(0f, device.Volumes.Values.Single());
        fx.Engine.Audio.ListenerVolume = 1;
        Assert.Equal(0.5f, device.Volumes.Values.Single());

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Empty(device.Volumes);
        // Play on a source whose object is inactive starts nothing, so Played still holds only the
        // first start.
        music.Play();
        Assert.Equal(["music"], device.Played);
    }

    [Fact]
    public void Playing_again_restarts_on_a_new_voice()
    {
        AudioSource click = Source("click", 0.1, loop: false);
        click.Play();
        fx.Frames(1);
        click.Play();
        Assert.Equal(["click", "click"], device.Played);
        // One frame is shorter than the 0.1 second clip, so the first voice was still sounding and
        // the second Play has replaced it.
        Assert.Single(device.Volumes);
    }

    [Fact]
    public void Each_group_is_heard_at_its_own_volume_under_the_listeners()
    {
        AudioSource music = Source("music", 5, loop: true, volume: 0.5f);
        music.Group = AudioGroup.Music;
        AudioSource engine = Source("engine", 5, loop: true, volume: 0.8f);
        music.Play();
        engine.Play();
        AudioSystem audio = fx.Engine.Audio;

        audio.MusicVolume = 0.5f;
        audio.EffectsVolume = 0.25f;
        // Source volume times group volume: music 0.5 × 0.5 = 0.25, engine 0.8 × 0.25 = 0.2. The
        // engine source names no group and so counts as an effect.
        Assert.Equal([0.25f, 0.2f], device.Volumes.Values.Order().Reverse());
        Assert.Equal(0.25f, audio.Heard(music));

        audio.ListenerVolume = 0;
        Assert.All(device.Volumes.Values, v => Assert.Equal(0f, v));
        audio.ListenerVolume = 1;
        // Changing the group of a playing source takes effect at once, without a new Play: 0.8 ×
        // 0.5 = 0.4.
        engine.Group = AudioGroup.Music;
        Assert.Equal([0.4f, 0.25f], device.Volumes.Values.Order().Reverse());

        audio.MusicVolume = 2;
        Assert.Equal(1f, audio.MusicVolume);
        Source("jingle", 1, loop: false).Play();
        // Setting 2 was capped at 1, so music stands at 0.5 and engine at 0.8; the new jingle, an
        // effect, is the quietest at 1 × 0.25.
        Assert.Equal(0.25f, device.Volumes.Values.Min());
    }

    public void Dispose() => fx.Dispose();
}
