/*
 * Launches the game against a loopback server that serves hostile config documents, and checks
 * that the built-in values stay, the menu still opens and the log names what stopped each
 * document. A row of Attacks names a case, Serve turns that name into routes for the common config
 * and the menu advert, and the theory compares the outcome with the row's log text. Each test
 * launches twice: the first launch, with no config host, makes the saved preferences available,
 * and the second downloads from the server. Deployment settings and routes therefore have to be in
 * place before the second launch.
 */
using System.Globalization;
using System.Text;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>Documents and servers that try to hurt the game change nothing and cost no more than the limits.</summary>
public sealed class HostileConfigTests : IDisposable
{
    private static readonly string MenuAdPath = AdManager.MenuAdPaths[(int)AdManager.GameCategory.Driving];

    private readonly LoopbackServer server = new();
    private readonly GameRunner game = new();

    /// <summary>Each attack and what the log says stopped it.</summary>
    public static TheoryData<string, string> Attacks => new()
    {
        { "external entity", "DTD is prohibited" },
        { "billion laughs", "DTD is prohibited" },
        { "10 MiB body", "exceeds the limit of 262144" },
        { "never answers", "timed out after 0.5 s" },
        { "redirect to a file", "redirect to 'file:///etc/passwd' refused" },
        { "bad XML version", "Wrong XML version information" },
    };

    /// <summary>
    /// Gives both documents the same treatment, which is why the theory expects the stopping text
    /// twice in the log.
    /// </summary>
    private void Serve(string attack)
    {
        foreach (string path in new[] { AdManager.CommonConfigPath, MenuAdPath })
        {
            // Each document gets the root element that belongs to its path.
            string root = path == MenuAdPath ? "games" : "GameData";
            switch (attack)
            {
                case "external entity":
                    // The leak entity points back at this server, so a parser that resolved it
                    // would show up as a request counted on /leak. The other entity points at a
                    // local file.
                    server.Route(path, Encoding.UTF8.GetBytes(
                        $"<?xml version=\"1.0\"?><!DOCTYPE {root} [<!ENTITY leak SYSTEM \"{server.Address}/leak\"><!ENTITY file SYSTEM \"file:///etc/hostname\">]>" +
                        $"<{root}><Coins RateCoins=\"&leak;\" ShareCoins=\"&file;\"/><common mimg=\"&leak;\" linkto=\"&file;\"/></{root}>"));
                    break;
                case "billion laughs":
                    var dtd = new StringBuilder($"<?xml version=\"1.0\"?><!DOCTYPE {root} [<!ENTITY l0 \"ha\">");
                    // Each entity repeats the one before it ten times, so l1 is 10 copies of l0
                    // and l9 is 10^9 copies, about two billion characters if it were ever
                    // expanded.
                    for (int i = 1; i <= 9; i++)
                        dtd.Append(CultureInfo.InvariantCulture, $"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
                    server.Route(path, Encoding.UTF8.GetBytes(dtd + $"]><{root}><Desc RateDesc=\"&l9;\" ShareDesc=\"x\"/></{root}>"));
                    break;
                case "10 MiB body":
                    server.Route(path, async r =>
                    {
                        // A chunked answer announces no length, so the size limit has to act while
                        // the body is being read.
                        r.SendChunked = true;
                        // Each write is a little over 64 KiB, and 160 of them make the 10 MiB. The
                        // limit of 262144 bytes is four times 64 KiB, so it is already passed
                        // within the fourth write.
                        byte[] chunk = Encoding.UTF8.GetBytes($"<{root}>" + new string(' ', 64 * 1024));
                        for (int i = 0; i < 160; i++)
                            await r.OutputStream.WriteAsync(chunk);
                    });
                    break;
                case "redirect to a file":
                    server.Route(path, r =>
                    {
                        r.StatusCode = 302;
                        r.RedirectLocation = "file:///etc/passwd";
                        return Task.CompletedTask;
                    });
                    break;
                case "bad XML version":
                    server.Route(path, Encoding.UTF8.GetBytes($"<?xml version=\"1.0 x\"?><{root}><Coins RateCoins=\"5\" ShareCoins=\"6\"/></{root}>"));
                    break;
                // Of the rows in Attacks, only "never answers" lands here, and so would a row
                // whose name has no case above.
                default:
                    server.RouteSilent(path);
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_hostile_document_changes_nothing_and_the_menu_opens_by_the_fallback(string attack, string stoppedBy)
    {
        // The silent server gets the half-second limit that its log text quotes; the other cases
        // get 5 seconds, so that their own refusal comes before a timeout.
        game.WriteDeployment(attack == "never answers" ? "download-timeout = 0.5\n" : "download-timeout = 5\n");
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        // Has to be saved between the two launches, so that the second one starts as a player who
        // already has the welcome gift.
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        Serve(attack);
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), server.Address);

        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        // The menu comes by the fallback at about 8 seconds, neither sooner because a document was
        // refused nor later because one hung.
        Assert.InRange(host.Time, 7.9, 8.2);
        AdManager ad = AdManager.instance!;
        Assert.Equal((AdSetup.RateCoins, AdSetup.ShareCoins, AdSetup.RateDesc, ""), (ad.RateCoins, ad.ShareCoins, ad.RateDesc, ad.MenuAdImgLink));
        Assert.Equal(0, server.CountOf("/leak"));
        // One line for each of the two documents.
        Assert.Equal(2, game.Log.Count(l => l.Contains(stoppedBy, StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log, l => l.Contains(" failed: ", StringComparison.Ordinal));
        Assert.Null(ad.menuAdImg);
        // Two more seconds on the menu give a late advert page time to appear.
        host.RunFor(2);
        Assert.Null(game.Engine.Find("MenuAdPage"));
    }

    /// <summary>
    /// Redirects only the common config and serves a good menu advert, to show that the two
    /// downloads succeed or fail independently.
    /// </summary>
    [Fact]
    public void A_redirect_to_a_file_fails_only_its_own_document_and_the_log_names_it()
    {
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        server.Route(AdManager.CommonConfigPath, r =>
        {
            r.StatusCode = 302;
            r.RedirectLocation = "file:///etc/passwd";
            return Task.CompletedTask;
        });
        server.Route(MenuAdPath, Encoding.UTF8.GetBytes(ConfigDocs.MenuAd(ConfigDocs.Entry(BusDashGame.PackageId, "", tag: "own")).ToString()));
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork), server.Address);

        host.RunFor(1);

        AdManager ad = AdManager.instance!;
        Assert.Equal("https://ads.example/own", ad.MenuAdLinkTo);
        Assert.Equal(AdSetup.RateCoins, ad.RateCoins);
        // Both texts must stand in the same log line, so that the refusal can be traced to the
        // document it belongs to.
        Assert.Contains(game.Log, l => l.Contains(server.Address + AdManager.CommonConfigPath, StringComparison.Ordinal) && l.Contains("redirect to 'file:///etc/passwd' refused", StringComparison.Ordinal));
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
    }

    /// <summary>
    /// The game is closed before the server it may still be downloading from.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }
}
