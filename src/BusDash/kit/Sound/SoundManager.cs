/*
 * Holds one audio source per tune or effect and switches them as the player moves between menu,
 * level page and race. SceneSound.Build fills the fields after adding the component, and Start
 * picks the opening tune from the scene's name. Later calls swap the two menu tunes or end the
 * race tune with a jingle.
 */
using BusDash.Engine.Audio;
using BusDash.Engine.Core;

namespace BusDash.Kit.Sound;

/// <summary>The music and effects of both scenes; other code reaches it through <see cref="staticscript_soundMgr"/>.</summary>
public sealed class SoundManager : Component
{
    [ThreadStatic]
    public static SoundManager? staticscript_soundMgr;

    public AudioSource? audio_menu;
    public AudioSource? audio_btn;
    public AudioSource? audio_levelFail;
    public AudioSource? audio_levelWin;
    public AudioSource? audio_ingame;
    public AudioSource? audio_levelSelection;
    public AudioSource? audio_multi_shuffe;

    protected override void OnEnable() => staticscript_soundMgr ??= this;

    protected override void OnDisable()
    {
        // Only the registered instance clears the field, so disabling a second manager leaves the
        // first reachable.
        if (staticscript_soundMgr == this)
            staticscript_soundMgr = null;
    }

    protected override void Start()
    {
        string scene = GameObject.Scene.Name;
        if (scene == GameScenes.Menu)
            MenuMusic();
        else if (scene == GameScenes.Game)
            InGameMusic();
    }

    public void MenuMusic()
    {
        // A tune already playing is left alone, so returning to the menu page does not restart it.
        if (audio_menu is { IsPlaying: false } music)
            music.Play();
        audio_levelSelection?.Stop();
    }

    public void InGameMusic()
    {
        // Does nothing while another scene is the active one.
        if (Engine.Scenes.ActiveScene.Name == GameScenes.Game)
            audio_ingame?.Play();
    }

    public void LevelSelectionPage()
    {
        if (audio_levelSelection is { IsPlaying: false } music)
            music.Play();
        audio_menu?.Stop();
    }

    public void MultiShuffleSound() => audio_multi_shuffe?.Play();

    public void LevelWin()
    {
        audio_levelWin?.Play();
        audio_ingame?.Stop();
    }

    public void LevelFail()
    {
        audio_levelFail?.Play();
        audio_ingame?.Stop();
    }

    public void ButtonSound() => audio_btn?.Play();
}
