using BusDash.Engine.Core;
using BusDash.Kit;

namespace BusDash.Race;

/// <summary>
/// A race never runs while the window is without the focus: a single-player race opens its pause
/// page, a multiplayer race (which has no pause page) its quit page, whose NO goes on. A race stopped
/// for another reason (a page open, the shield offer) is left as it is, and paused as soon as it would
/// run again; an ended race is left alone. The loss itself pauses at once, before the next frame runs.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UIManager? Hud;

    protected override void OnEnable() => Engine.Window.FocusLost += PauseIfRunning;

    protected override void OnDisable() => Engine.Window.FocusLost -= PauseIfRunning;

    protected override void Update() => PauseIfRunning();

    private void PauseIfRunning()
    {
        if (Engine.Window.HasFocus || Hud is null || Hud.isGamePaused || Hud.IsLevelComplete || Hud.IsLevelFail
            || Engine.Clock.TimeScale == 0 || IngameManager.Obj is not { _level: not null })
            return;
        if (SceneHandover.isSinglePlayer)
            Hud._pausepage?.Open();
        else
            Hud._QuitPage?.Open();
    }
}
