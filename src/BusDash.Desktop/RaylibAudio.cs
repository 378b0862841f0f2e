using System.Runtime.InteropServices;
using BusDash.Platform;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Plays the engine's voices on the machine's audio device through Raylib. Each clip becomes one
/// sound; each voice plays an alias of it, so one clip can sound on several voices at once.
/// Where no device opens, <see cref="Open"/> hands back silence instead.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<int, (Sound Alias, bool Loop)> voices = [];

    private RaylibAudio()
    {
    }

    public static IAudioBackend Open(DebugLog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudio();
        log.Warning("No audio device: the game runs silently.");
        return new SilentAudio();
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[voice] = (alias, loop);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var entry))
            return;
        Raylib.StopSound(entry.Alias);
        Raylib.UnloadSoundAlias(entry.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var entry))
            Raylib.SetSoundVolume(entry.Alias, volume);
    }

    public void Update()
    {
        foreach ((Sound alias, bool loop) in voices.Values)
        {
            if (loop && !Raylib.IsSoundPlaying(alias))
                Raylib.PlaySound(alias);
        }
    }

    public void Dispose()
    {
        foreach (int voice in voices.Keys.ToArray())
            Stop(voice);
        foreach (Sound sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out Sound sound))
            return sound;
        short* pcm = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < clip.Samples.Length; i++)
                pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        sounds[clip] = sound;
        return sound;
    }
}
