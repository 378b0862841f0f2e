using BusDash.Engine.Audio;

namespace BusDash.Tests.Support;

/// <summary>An audio device that plays nothing and keeps what it was told: each voice's volume, and the clips started.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public Dictionary<int, float> Volumes { get; } = [];

    public List<string> Played { get; } = [];

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        Volumes[voice] = volume;
        Played.Add(clip.Name);
    }

    public void Stop(int voice) => Volumes.Remove(voice);

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
