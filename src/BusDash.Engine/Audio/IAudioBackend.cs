namespace BusDash.Engine.Audio;

/// <summary>
/// Where sound goes: a device in the window, nowhere in a headless run. Voices are numbered by the
/// audio system; the backend keeps its own resources per voice.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Play(int voice, AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once a frame: lets a device restart looping voices and drop finished ones.</summary>
    void Update();
}

/// <summary>Plays nothing; used without a window and where no audio device exists.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
