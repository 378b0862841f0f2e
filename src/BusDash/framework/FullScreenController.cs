using BusDash.Engine.Core;
using BusDash.Kit;
using BusDash.State;

namespace BusDash.Framework;

/// <summary>
/// The first launch of an installation leaves full screen, then switches it on a second later; every
/// later launch leaves the mode to the player's saved choice.
/// </summary>
public sealed class FullScreenController : Component
{
    protected override void Awake()
    {
        if (Engine.Settings.GetInt(SavedKeys.EnableFullScreen, 0) != 0)
            return;
        Engine.Window.FullScreen = false;
        Invoke(nameof(ShowFullScreen), 1f);
    }

    public void ShowFullScreen()
    {
        FullScreenToggle.Set(Engine, true);
        Engine.Settings.SetInt(SavedKeys.EnableFullScreen, 1);
    }
}
