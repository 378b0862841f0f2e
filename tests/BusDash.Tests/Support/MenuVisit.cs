using BusDash.Engine.Hosting;
using BusDash.Kit.Ui;

namespace BusDash.Tests.Support;

/// <summary>Brings a player into the menu scene through the real start-up road, offline and with no configuration host.</summary>
public static class MenuVisit
{
    /// <summary>The first visit ever: launch, claim the welcome gift, wait for the menu.</summary>
    public static HeadlessHost First(GameRunner game)
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(0.5);
        host.Click("ClaimBtn");
        Reach(game, host);
        return host;
    }

    /// <summary>A later visit: the profile page has been seen and the gift claimed in earlier runs.</summary>
    public static HeadlessHost Returning(GameRunner game, Action? beforeMenu = null)
    {
        First(game);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        beforeMenu?.Invoke();
        Reach(game, host);
        return host;
    }

    public static bool IsShown(GameRunner game, string name) => game.Engine.Find(name) is not null;

    /// <summary>Answers the sign-in dialog of the first main menu of an installation with OK, as a player keeping the profile's name does.</summary>
    public static void SignIn(GameRunner game, HeadlessHost host)
    {
        if (!host.RunUntil(() => IsShown(game, "SignInDialog"), 2))
            throw new InvalidOperationException("the sign-in dialog did not open");
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        host.Click("SignInOkBtn");
        if (IsShown(game, "SignInDialog"))
            throw new InvalidOperationException("the sign-in dialog did not take OK");
        // The service's answer arrives a few frames later.
        host.RunFor(0.25);
    }

    private static void Reach(GameRunner game, HeadlessHost host)
    {
        if (!host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9))
            throw new InvalidOperationException("the menu scene did not load");
        AnswerSignIn(game, host);
    }

    /// <summary>Closes the menu advert, and answers the sign-in dialog that waited for it, if this run asks for a sign-in.</summary>
    public static void CloseMenuAdvert(GameRunner game, HeadlessHost host)
    {
        host.Click("MenuAdCloseBtn");
        AnswerSignIn(game, host);
    }

    /// <summary>Once the menu scene is up: answers the sign-in dialog with OK if this run asks for a sign-in (it opens once the service has answered).</summary>
    public static void AnswerSignIn(GameRunner game, HeadlessHost host)
    {
        host.Step(4);
        if (IsShown(game, "SignInDialog"))
            SignIn(game, host);
    }
}
