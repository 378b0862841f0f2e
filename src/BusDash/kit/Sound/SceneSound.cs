using BusDash.Engine.Audio;
using BusDash.Engine.Core;

namespace BusDash.Kit.Sound;

/// <summary>The sound objects every scene carries: the player of music and effects and the listener check.</summary>
public static class SceneSound
{
    public static SoundManager Build(Scene scene)
    {
        GameObject go = scene.CreateObject("SoundManager");
        SoundManager sound = go.AddComponent<SoundManager>();
        AudioSource Source(AudioClip clip, bool loop, float volume, AudioGroup group = AudioGroup.Effects)
        {
            AudioSource source = go.AddComponent<AudioSource>();
            (source.Clip, source.Loop, source.Volume, source.Group) = (clip, loop, volume, group);
            return source;
        }
        // The three tunes are the music; the jingles, like the clicks, are effects.
        sound.audio_menu = Source(SoundClips.Menu, true, 0.55f, AudioGroup.Music);
        sound.audio_btn = Source(SoundClips.Click, false, 0.8f);
        sound.audio_levelFail = Source(SoundClips.LevelFail, false, 0.8f);
        sound.audio_levelWin = Source(SoundClips.LevelWin, false, 0.8f);
        sound.audio_ingame = Source(SoundClips.Race, true, 0.5f, AudioGroup.Music);
        sound.audio_levelSelection = Source(SoundClips.LevelSelection, true, 0.5f, AudioGroup.Music);
        sound.audio_multi_shuffe = Source(SoundClips.LobbyShuffle, false, 0.8f);
        scene.CreateObject("Listener").AddComponent<AudioListenerCheck>();
        return sound;
    }
}
