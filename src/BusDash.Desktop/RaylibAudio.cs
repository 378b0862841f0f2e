using System.Diagnostics;
using System.Runtime.InteropServices;
using BusDash.Engine.Audio;
using BusDash.Engine.Logging;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>
/// Plays the engine's voices on the machine's audio device through Raylib. Each clip becomes one
/// sound; each voice plays an alias of it, so one clip can sound on several voices at once.
/// Where no device opens, <see cref="Open"/> hands back silence instead. Every call into the device
/// takes its lock against the mixing thread, so a busy street of looping engines is kept cheap: a
/// looping voice turned down to silence is paused (not mixed) until it is heard again, an unchanged
/// volume is not sent again, and a loop is asked whether it has ended only once it could have.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private const float SilentVolume = 0.001f;

    /// <summary>How long before a loop's end it starts asking whether the loop has finished, seconds.</summary>
    private const double LoopCheckLead = 0.1;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<int, Voice> voices = [];

    private sealed class Voice(Sound alias, bool loop, double length, float volume)
    {
        public Sound Alias { get; } = alias;

        public bool Loop { get; } = loop;

        /// <summary>Seconds the clip lasts.</summary>
        public double Length { get; } = length;

        public float Volume { get; set; } = volume;

        public bool Paused { get; set; }

        /// <summary>When the clip was last started from its beginning, as a stopwatch timestamp.</summary>
        public long StartedAt { get; set; } = Stopwatch.GetTimestamp();
    }

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default device; the audio libraries' own complaints stay off the console, the log says how it went.</summary>
    public static IAudioBackend Open(DebugLog log)
    {
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudio();
        log.Quietly(LogLevel.Warning, "No audio device: the game runs silently.");
        return new SilentAudio();
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[voice] = new Voice(alias, loop, clip.Samples.Length / (double)Math.Max(1, clip.SampleRate), volume);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out Voice? entry))
            return;
        Raylib.StopSound(entry.Alias);
        Raylib.UnloadSoundAlias(entry.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out Voice? entry) || entry.Volume == volume)
            return;
        entry.Volume = volume;
        bool silent = volume <= SilentVolume;
        if (entry.Loop && silent && !entry.Paused)
        {
            Raylib.PauseSound(entry.Alias);
            entry.Paused = true;
            return;
        }
        Raylib.SetSoundVolume(entry.Alias, volume);
        if (entry.Paused && !silent)
        {
            Raylib.ResumeSound(entry.Alias);
            entry.Paused = false;
            entry.StartedAt = 0;
        }
    }

    public void Update()
    {
        long now = Stopwatch.GetTimestamp();
        foreach (Voice v in voices.Values)
        {
            if (!v.Loop || v.Paused || Stopwatch.GetElapsedTime(v.StartedAt, now).TotalSeconds < v.Length - LoopCheckLead)
                continue;
            if (Raylib.IsSoundPlaying(v.Alias))
                continue;
            Raylib.PlaySound(v.Alias);
            v.StartedAt = now;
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
