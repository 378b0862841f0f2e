using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Framework;

namespace BusDash.Tests.Support;

/// <summary>Brings a returning player online into the menu with the ad networks set as the deployment file says, and works the advert page as a player does.</summary>
public static class AdVisit
{
    /// <summary>Sets every network's fill, latency and injected failures; "ads-…" lines are added after.</summary>
    public static string Networks(double fill = 1, double latency = 0.5, double failLoad = 0, double failShow = 0, string extra = "")
    {
        var text = new System.Text.StringBuilder();
        foreach (string network in new[] { "admob", "ironsource", "vendor" })
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"ads-{network}-fill = {fill}\n");
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"ads-{network}-latency = {latency}\n");
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"ads-{network}-fail-load = {failLoad}\n");
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"ads-{network}-fail-show = {failShow}\n");
        }
        return text.Append(extra).ToString();
    }

    /// <summary>A returning player in the menu, online, with <paramref name="deployment"/> as the deployment file (null: the defaults).</summary>
    public static HeadlessHost Menu(GameRunner game, string? deployment = null)
    {
        if (deployment is not null)
            game.WriteDeployment(deployment);
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(platform: new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), configHost: DeploymentSettings.NoHost);
        if (!host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9))
            throw new InvalidOperationException("the menu scene did not load");
        MenuVisit.AnswerSignIn(game, host);
        return host;
    }

    public static AdvertPage Page => AdvertPage.instance!;

    public static AdController Controller => AdController.instance!;

    public static AdManager Manager => AdManager.instance!;

    /// <summary>The network whose advert is on screen, or null.</summary>
    public static string? Showing => Page.Current?.Network;

    /// <summary>Watches the video on screen to its end and closes it.</summary>
    public static void WatchToEnd(HeadlessHost host)
    {
        host.RunFor(Page.VideoSeconds + 0.1);
        host.Click("AdvertCloseBtn");
        host.Step(2);
    }

    /// <summary>Skips the video on screen, or closes the interstitial once its close button shows.</summary>
    public static void Leave(HeadlessHost host)
    {
        if (Page.Current is { IsRewardedVideo: false })
            host.RunFor(AdvertPage.CloseDelay + 0.1);
        host.PressKey(Key.Escape);
        host.Step(2);
    }
}
