using BusDash.Engine.Core;

namespace BusDash.Engine.Audio;

/// <summary>Plays one clip at a time, once or looping; stops when its object is disabled or destroyed.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private AudioGroup group;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Whose volume it is heard at besides its own: the music's or the effects'.</summary>
    public AudioGroup Group
    {
        get => group;
        set
        {
            group = value;
            if (IsLive)
                Engine.Audio.SetVolume(this);
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsLive)
                Engine.Audio.SetVolume(this);
        }
    }

    /// <summary>Number of the voice the audio system plays this source on; 0 when silent.</summary>
    internal int Voice { get; set; }

    internal double StartedAt { get; private set; }

    public bool IsPlaying => Voice != 0;

    internal bool IsLive => IsActiveAndEnabled;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
            return;
        StartedAt = Engine.Audio.Now;
        Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    protected override void OnDisable() => Engine.Audio.Stop(this);
}
