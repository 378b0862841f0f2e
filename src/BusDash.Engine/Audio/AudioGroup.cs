namespace BusDash.Engine.Audio;

/// <summary>What a source plays, for the volume the player gives each kind: the music, or the effects (clicks, jingles, engines).</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
