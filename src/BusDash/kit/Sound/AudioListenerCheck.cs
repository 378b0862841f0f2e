using BusDash.Engine.Core;
using BusDash.State;

namespace BusDash.Kit.Sound;

/// <summary>Puts the listener's volume in line with the in-memory sound toggle whenever it is enabled.</summary>
public sealed class AudioListenerCheck : Component
{
    protected override void OnEnable() => Engine.Audio.ListenerVolume = StaticVAriables.sv_bsound ? 1f : 0f;
}
