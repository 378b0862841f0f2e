using BusDash.Engine.Core;

namespace BusDash.Frontend;

/// <summary>
/// Tells the window that the menu's world (the garage's stand) stands still between the player's
/// moves, so a frame that would show it unchanged need not be shown; the race's world never does.
/// </summary>
public sealed class WorldStandsStill : Component
{
    protected override void OnEnable() => Engine.Window.WorldMayStandStill = true;

    protected override void OnDisable() => Engine.Window.WorldMayStandStill = false;
}
