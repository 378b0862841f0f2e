using BusDash.Engine.Core;

namespace BusDash.Engine.Audio;

/// <summary>
/// The engine's sound: every playing source and the listener's master volume. Whether a source is
/// playing is decided here on the real clock, so a headless run sees the same state as a window.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameClock clock;
    private readonly List<AudioSource> playing = [];
    private int nextVoice;
    private float listenerVolume = 1f;

    internal AudioSystem(GameClock clock) => this.clock = clock;

    public IAudioBackend Backend { get; set; } = new SilentAudio();

    /// <summary>The listener's volume from 0 (muted) to 1; every source is heard through it.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = Math.Clamp(value, 0f, 1f);
            foreach (AudioSource source in playing)
                Backend.SetVolume(source.Voice, source.Volume * listenerVolume);
        }
    }

    internal double Now => clock.RealTime;

    internal void Play(AudioSource source)
    {
        if (source.Voice != 0)
            Backend.Stop(source.Voice);
        source.Voice = ++nextVoice;
        playing.Remove(source);
        playing.Add(source);
        Backend.Play(source.Voice, source.Clip!, source.Loop, source.Volume * listenerVolume);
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
            Backend.SetVolume(source.Voice, source.Volume * listenerVolume);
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
