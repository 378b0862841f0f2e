using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>
/// A race that loses the window's focus stands still where the player left it: a single-player race
/// opens its pause page, a multiplayer race (which has no pause page) its quit page, whose NO goes on.
/// A race already stopped (a page open, the shield offer, the result) is left as it is.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UIManager? Hud;

    protected override void OnEnable() => Engine.Window.FocusLost += Pause;

    protected override void OnDisable() => Engine.Window.FocusLost -= Pause;

    private void Pause()
    {
        if (Hud is null || Hud.isGamePaused || Hud.IsLevelComplete || Hud.IsLevelFail || IngameManager.Obj is not { _level: not null })
            return;
        if (SceneHandover.isSinglePlayer)
        {
            if (Hud._pausepage is { IsOpen: false })
                Hud.ShowPausePage();
        }
        else if (Hud._QuitPage is { IsOpen: false })
        {
            Hud.ShowQuitPage();
        }
    }
}
