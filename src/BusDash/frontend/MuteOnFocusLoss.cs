using BusDash.Engine.Core;

namespace BusDash.Frontend;

/// <summary>The menu falls silent while the window has lost the focus, and comes back at exactly the volume it had.</summary>
public sealed class MuteOnFocusLoss : Component
{
    private float? volumeBefore;

    protected override void OnEnable()
    {
        Engine.Window.FocusLost += Mute;
        Engine.Window.FocusRegained += Unmute;
    }

    protected override void OnDisable()
    {
        Engine.Window.FocusLost -= Mute;
        Engine.Window.FocusRegained -= Unmute;
        Unmute();
    }

    private void Mute()
    {
        volumeBefore ??= Engine.Audio.ListenerVolume;
        Engine.Audio.ListenerVolume = 0;
    }

    private void Unmute()
    {
        if (volumeBefore is float volume)
            Engine.Audio.ListenerVolume = volume;
        volumeBefore = null;
    }
}
