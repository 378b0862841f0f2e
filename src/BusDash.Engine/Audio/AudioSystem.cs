using BusDash.Engine.Core;

namespace BusDash.Engine.Audio;

/// <summary>
/// The engine's sound: every playing source, the listener's master volume and the volume of each
/// group of sources (the music, the effects). A source is heard at its own volume times its group's
/// times the listener's. Whether a source is playing is decided here on the real clock, so a
/// headless run sees the same state as a window.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameClock clock;
    private readonly List<AudioSource> playing = [];
    private int nextVoice;
    private float listenerVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    internal AudioSystem(GameClock clock) => this.clock = clock;

    public IAudioBackend Backend { get; set; } = new SilentAudio();

    /// <summary>The listener's volume from 0 (muted) to 1; every source is heard through it.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = Math.Clamp(value, 0f, 1f);
            Resend();
        }
    }

    /// <summary>The volume of the music sources, from 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            Resend();
        }
    }

    /// <summary>The volume of every other source (clicks, jingles, engines), from 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Math.Clamp(value, 0f, 1f);
            Resend();
        }
    }

    /// <summary>How loud <paramref name="source"/> is heard: its own volume through its group's and the listener's.</summary>
    public float Heard(AudioSource source) =>
        source.Volume * (source.Group == AudioGroup.Music ? musicVolume : effectsVolume) * listenerVolume;

    internal double Now => clock.RealTime;

    internal void Play(AudioSource source)
    {
        if (source.Voice != 0)
            Backend.Stop(source.Voice);
        source.Voice = ++nextVoice;
        playing.Remove(source);
        playing.Add(source);
        Backend.Play(source.Voice, source.Clip!, source.Loop, Heard(source));
    }

    internal void Stop(AudioSource source)
    {
        if (source.Voice == 0)
            return;
        Backend.Stop(source.Voice);
        source.Voice = 0;
        playing.Remove(source);
    }

    internal void SetVolume(AudioSource source)
    {
        if (source.Voice != 0)
            Backend.SetVolume(source.Voice, Heard(source));
    }

    private void Resend()
    {
        foreach (AudioSource source in playing)
            Backend.SetVolume(source.Voice, Heard(source));
    }

    internal void Update()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = playing[i];
            if (!source.IsLive || (!source.Loop && Now - source.StartedAt >= source.Clip!.Length))
                Stop(source);
        }
        Backend.Update();
    }

    public void Dispose() => Backend.Dispose();
}
