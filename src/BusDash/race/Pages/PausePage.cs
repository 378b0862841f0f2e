/*
 * Holds the race by registering a pause reason with the UIManager and setting the time scale to 0.
 * Close withdraws that reason and sets the scale to 1, and continuing, retrying and going home all
 * pass through it.
 */
using BusDash.Engine.Core;
using BusDash.Kit;
using BusDash.Kit.Pages;

namespace BusDash.Race.Pages;

/// <summary>The single-player pause page: the race stands still while it shows.</summary>
public sealed class PausePage : GamePage
{
    [ThreadStatic]
    public static PausePage? Obj;

    public GameObject? Loading;

    protected override void Awake()
    {
        Obj = this;
        Loading?.SetActive(false);
    }

    public override void Open()
    {
        base.Open();
        // Without a UIManager the page still opens, but the clock is left as it was.
        if (UIManager.Obj is UIManager hud)
        {
            hud.Pause(RacePause.PausePage);
            Engine.Clock.TimeScale = 0;
        }
    }

    public override void Close()
    {
        base.Close();
        if (UIManager.Obj is UIManager hud)
        {
            hud.Unpause(RacePause.PausePage);
            Engine.Clock.TimeScale = 1;
        }
    }

    public void ContinueGame() => Close();

    public void Retry() => Leave(GameScenes.Game);

    public void Home() => Leave(GameScenes.Menu);

    public void ShowStorePage() => UIManager.Obj?.ShowStorePage();

    private void Leave(string scene)
    {
        // Closing first means the scene load is requested after the pause has been lifted.
        Close();
        UIManager.Obj?.ShowLoadingPage();
        Engine.Scenes.LoadScene(scene);
        Loading?.SetActive(true);
    }
}
