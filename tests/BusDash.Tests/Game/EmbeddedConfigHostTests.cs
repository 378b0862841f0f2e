using BusDash.Desktop;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Net;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Service;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>A fresh install with the configuration host the game ships.</summary>
public sealed class EmbeddedConfigHostTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);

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
        Assert.DoesNotContain(game.Log, l => l.Contains("stops being read", StringComparison.Ordinal) || l.Contains("error DoSomething", StringComparison.Ordinal));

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

        // The limit of 9 is above the expected 8, so a menu that comes slightly late fails on the
        // range below, which shows the measured time.
        Assert.True(host.RunUntil(() => SceneName == "Menu", 9));
        Assert.InRange(host.Time - claimedAt, 7.9, 8.1);
        host.RunFor(3);
        Assert.Null(game.Engine.Find("MenuAdPage"));
    }

    /// <summary>A first launch's gift claimed: the menu follows within half a second (no 8 s wait for documents) and its advert shows.</summary>
    private void ClaimTheGiftAndSeeTheMenuAndItsAdvertAtOnce(HeadlessHost host)
    {
        host.RunFor(2);
        host.Click("ClaimBtn");
        double claimedAt = host.Time;
        // The limit is far above the half second allowed, so a slow menu still arrives and the
        // next assertion can say how late it was, with the end of the log.
        Assert.True(host.RunUntil(() => SceneName == "Menu", 8), LastLines());
        Assert.True(host.Time - claimedAt < 0.5, $"the menu came {host.Time - claimedAt:0.00} s after the claim; " + LastLines());
        host.RunFor(AdManager.instance!.menuAdDelay + 0.1);
        Assert.NotNull(game.Engine.Find("MenuAdPage"));
    }

    [Fact]
    public void With_the_services_off_the_shipped_documents_still_bring_the_menu_and_its_advert_at_once()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), services: DeploymentSettings.NoHost);
        ClaimTheGiftAndSeeTheMenuAndItsAdvertAtOnce(host);
        Assert.Equal(DeploymentSettings.NoHost, game.Engine.Deployment.Services);
        // The advert came from the shipped documents, and the absent services.db shows that no
        // database was made on the way.
        Assert.False(File.Exists(Path.Combine(game.DataDir, "services.db")));
    }

    [Fact]
    public void A_damaged_services_database_is_kept_aside_once_and_the_menu_still_opens_at_once_with_the_shipped_advert()
    {
        string database = Path.Combine(game.DataDir, "services.db");
        byte[] damaged = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(damaged);
        File.WriteAllBytes(database, damaged);

        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        ClaimTheGiftAndSeeTheMenuAndItsAdvertAtOnce(host);

        // The next launch opens the fresh database as it is and leaves the damaged copy alone.
        host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        // No click is needed this time, because the gift was claimed in the first run.
        Assert.True(host.RunUntil(() => SceneName == "Menu", 2), LastLines());
        Assert.Equal(damaged, File.ReadAllBytes(database + ".damaged"));
        // The second launch has turned the log over, so game.log.1 holds the first run, the one
        // that met the damaged file.
        string[] firstRun = File.ReadAllLines(Path.Combine(game.DataDir, "game.log.1"));
        // The line looked for next also contains this path, as its .damaged name begins with it.
        // Exactly one match therefore means that the damage is reported in that one line and
        // nowhere else in the first run.
        Assert.Single(firstRun, l => l.Contains(database, StringComparison.Ordinal));
        Assert.Contains(firstRun, l => l.EndsWith($"it is kept as {database}.damaged and a fresh one is started.", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_services_and_the_configuration_host_off_the_menu_waits_the_8_seconds()
    {
        // The network is reachable here, so the wait comes from having no source of documents and
        // not from being offline.
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), configHost: DeploymentSettings.NoHost, services: DeploymentSettings.NoHost);
        host.RunFor(2);
        host.Click("ClaimBtn");
        double claimedAt = host.Time;

        Assert.True(host.RunUntil(() => SceneName == "Menu", 9));
        Assert.InRange(host.Time - claimedAt, 7.9, 8.1);
    }

    [Fact]
    public async Task Every_category_path_is_answered_by_the_embedded_service_with_the_shipped_bytes()
    {
        await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { Content = new HostedContentSource(ConfigHostContent.Build()) });
        using var downloads = new Downloads();
        using var http = new HttpClient();
        string shipped = ShippedFolder();
        string Filled(string file) => File.ReadAllText(Path.Combine(shipped, file)).Replace(HostedContent.HostToken, server.Address, StringComparison.Ordinal);
        foreach ((string path, string file) in AdManager.MenuAdPaths.Select(p => (p, "menuad.xml")).Append((AdManager.CommonConfigPath, "acomman.xml")))
        {
            Download d = downloads.GetText(server.Address + path);
            await d.Completion;
            Assert.Null(d.Error);
            Assert.Equal(Filled(file), d.Text);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Filled(file)), await http.GetByteArrayAsync(server.Address + path));
        }
        foreach (string picture in Directory.GetFiles(shipped, "*.png", SearchOption.AllDirectories))
        {
            string path = "/Ferrovane/" + Path.GetRelativePath(shipped, picture).Replace('\\', '/');
            Assert.Equal(await File.ReadAllBytesAsync(picture), await http.GetByteArrayAsync(server.Address + path));
        }
        Download missing = downloads.GetText(server.Address + "/Ferrovane/nothing.xml");
        await missing.Completion;
        Assert.Contains("404", missing.Error, StringComparison.Ordinal);
        Download api = downloads.GetText(server.Address + "/v1/leaderboard");
        await api.Completion;
        Assert.Contains("404", api.Error, StringComparison.Ordinal);
    }

    private static string ShippedFolder()
    {
        // Climbs from the folder of the test binaries towards the root until a parent holds the
        // shipped folder, so the depth of the build output does not matter. Reaching the root
        // without a match throws.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "BusDash", "content", "confighost", "Ferrovane");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("the shipped configuration host's folder");
    }

    /// <summary>The end of the run's log, for a failure's message.</summary>
    private string LastLines() => string.Join(" | ", game.Log.TakeLast(12));

    public void Dispose() => game.Dispose();
}
