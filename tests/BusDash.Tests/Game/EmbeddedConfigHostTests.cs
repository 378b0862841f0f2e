using BusDash.Framework;
using BusDash.Platform;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>A fresh install with the configuration host the game ships.</summary>
public sealed class EmbeddedConfigHostTests : IDisposable
{
    private readonly GameRunner game = new();

    private string SceneName => game.Engine.Scenes.ActiveScene.Name;

    [Fact]
    public void After_the_gift_claim_the_menu_opens_at_once_with_the_shipped_advert_and_more_games()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        host.RunFor(2);
        host.Click("ClaimBtn");
        double claimedAt = host.Time;

        Assert.True(host.RunUntil(() => SceneName == "Menu", 1));
        Assert.True(host.Time - claimedAt < 0.5);
        AdManager ad = AdManager.instance!;
        host.RunFor(ad.menuAdDelay + 0.1);
        Assert.NotNull(game.Engine.Find("MenuAdPage"));
        Assert.Equal((976, 556), (ad.menuAdImg!.Width, ad.menuAdImg.Height));
        Assert.Equal(4, ad.MgImgList.Count);
        Assert.All(ad.MgImgList, p => Assert.Equal(256, p!.Width));
        Assert.Equal("market://details?id=com.busdash.taxirush", ad.MenuAdLinkTo);
        Assert.DoesNotContain(game.Log, l => l.Contains("stops being read") || l.Contains("error DoSomething"));

        game.Engine.Find("MenuAdCloseBtn")!.GetComponent<Button>()!.Click();
        game.Engine.Scenes.LoadScene("Menu");
        host.RunFor(ad.menuAdDelay + 0.5);
        Assert.Null(game.Engine.Find("MenuAdPage"));
    }

    [Fact]
    public void Offline_the_menu_waits_the_8_seconds_and_shows_no_advert()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.NotReachable));
        host.RunFor(2);
        host.Click("ClaimBtn");
        double claimedAt = host.Time;

        Assert.True(host.RunUntil(() => SceneName == "Menu", 9));
        Assert.InRange(host.Time - claimedAt, 7.9, 8.1);
        host.RunFor(3);
        Assert.Null(game.Engine.Find("MenuAdPage"));
    }

    [Fact]
    public async Task Every_category_path_is_answered_by_the_shipped_host()
    {
        using var server = new LoopbackContentServer(ConfigHostContent.Build());
        using var downloads = new Downloads();
        foreach (string path in AdManager.MenuAdPaths.Append(AdManager.CommonConfigPath))
        {
            Download d = downloads.GetText(server.Address + path);
            await d.Completion;
            Assert.Null(d.Error);
            Assert.DoesNotContain(HostedContent.HostToken, d.Text);
            Assert.Contains(server.Address + "/Ferrovane/", d.Text);
        }
        Download missing = downloads.GetText(server.Address + "/Ferrovane/nothing.xml");
        await missing.Completion;
        Assert.Contains("404", missing.Error);
    }

    public void Dispose() => game.Dispose();
}
