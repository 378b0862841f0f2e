using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Framework;
using BusDash.Kit;

namespace BusDash.Race;

/// <summary>
/// While a race runs the back key (Escape) is the race's, and so is the player's pause key: either
/// opens the pause page (the quit page in a multiplayer race) and closes it again. Once a result page
/// shows, the back key goes back to the exit page and the pause key does nothing.
/// </summary>
public sealed class RaceBackKey : Component, IBackKeyOwner
{
    public bool TakesBackKey => UIManager.Obj is { IsLevelComplete: false, IsLevelFail: false };

    protected override void Update()
    {
        bool pressed = Engine.Input.WasKeyPressed(Key.Escape) || Engine.Bindings.WasPressed(Engine.Input, ControlAction.Pause);
        if (!pressed || !TakesBackKey || UIManager.Obj is not UIManager hud)
            return;
        if (hud._pausepage is { IsOpen: true } pause)
            pause.ContinueGame();
        else if (hud._QuitPage is { IsOpen: true } quit)
            quit.NoClick();
        else if (hud.isGamePaused || hud._storepage is { IsOpen: true } || Engine.Clock.TimeScale == 0)
            return;
        else if (SceneHandover.isSinglePlayer)
            hud.ShowPausePage();
        else
            hud.ShowQuitPage();
    }
}
