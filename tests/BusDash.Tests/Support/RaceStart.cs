using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Race;
using BusDash.State;

namespace BusDash.Tests.Support;

/// <summary>Brings a player into a race that is under way, with the saved state put in place first.</summary>
public static class RaceStart
{
    /// <summary>A race started from the command line, past the shield offer (single player) or the countdown (multiplayer).</summary>
    public static HeadlessHost FromCommandLine(GameRunner game, int level, bool multiplayer = false, Action? before = null)
    {
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString("isFirstTime", "true");
        before?.Invoke();
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = level, Bus = 0, Multiplayer = multiplayer });
        host.Step();
        host.RunFor(multiplayer ? 5.1 : 4.1);
        return host;
    }

    /// <summary>A single-player race of level 1 reached through the menu, so the ad manager hears the pages and offers videos.</summary>
    public static HeadlessHost FromMenu(GameRunner game)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        if (!host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 2))
            throw new InvalidOperationException("the race did not load");
        host.RunFor(4.2);
        return host;
    }

    /// <summary>Puts a bus into the finish zone, as driving there does.</summary>
    public static void IntoFinish(HeadlessHost host, Transform bus)
    {
        bus.Position = IngameManager.Obj!.GameFinish!.Transform.Position with { Y = 0 };
        host.Step(3);
    }
}
