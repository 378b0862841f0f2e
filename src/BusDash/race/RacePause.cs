namespace BusDash.Race;

/// <summary>What holds the race paused. Each holder ends only its own hold, so the race runs again once none is left.</summary>
[Flags]
public enum RacePause
{
    None = 0,
    ShieldOffer = 1,
    PausePage = 2,
    LastChance = 4,
}
