using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Kit.Sound;

/// <summary>The in-memory sound toggle: it starts each launch from the saved sound switch and is never saved itself.</summary>
public sealed class AudioManager : Component
{
    /// <summary>The sound switches' captions name what a press will do.</summary>
    public const string SoundOffLabel = "SOUND OFF";
    public const string SoundOnLabel = "SOUND ON";

    [ThreadStatic]
    public static AudioManager? staticscript_audio;

    public Image? mImg_source;
    public Label? mText_sound;

    protected override void OnEnable()
    {
        // The first enabled instance keeps the static slot; later ones leave it alone.
        staticscript_audio ??= this;
        checkButtonshow();
    }

    protected override void OnDisable()
    {
        // Only the registered instance clears the slot, so disabling another one leaves the
        // registration intact.
        if (staticscript_audio == this)
            staticscript_audio = null;
    }

    protected override void Start() => Apply(StaticVAriables.sv_bsound);

    public void SoundClick()
    {
        // The flag changes first because checkButtonshow reads it rather than Apply's argument.
        StaticVAriables.sv_bsound = !StaticVAriables.sv_bsound;
        Apply(StaticVAriables.sv_bsound);
    }

    public void checkButtonshow()
    {
        if (mText_sound is not null)
            mText_sound.Text = StaticVAriables.sv_bsound ? SoundOffLabel : SoundOnLabel;
    }

    private void Apply(bool soundOn)
    {
        checkButtonshow();
        Engine.Audio.ListenerVolume = soundOn ? 1f : 0f;
    }
}
