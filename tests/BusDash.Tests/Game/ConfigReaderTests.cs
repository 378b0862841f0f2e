/*
 * Runs the game headless against a loopback server that hands out the two configuration documents
 * and the pictures they link to. A test registers its routes first, through Serve or server.Route,
 * and then launches, because the game asks for the documents during start-up; a path without a
 * route is answered with 404. The launch helpers step the host far enough for the downloads to be
 * handled, after which the tests read the values in AdManager and NotificationController, the log,
 * the server's request list and the active scene.
 */
using System.Text;
using System.Xml.Linq;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.ConfigDocs;

namespace BusDash.Tests.Game;

/// <summary>The configuration reader against a real HTTP server on the loopback interface.</summary>
public sealed class ConfigReaderTests : IDisposable
{
    private static readonly string MenuAdPath = AdManager.MenuAdPaths[(int)AdManager.GameCategory.Driving];

    private readonly LoopbackServer server = new();
    private readonly GameRunner game = new();
    private readonly FixedPlatform online = new(NetworkReachability.ViaLocalAreaNetwork);

    /// <summary>
    /// Looked up at each use, because the instance is static and a test may launch the game twice;
    /// a reference kept from the first launch could belong to the earlier run.
    /// </summary>
    private static AdManager Ad => AdManager.instance!;

    private static NotificationController Push => NotificationController.instance!;

    private string Link(string path) => server.Address + path;

    /// <summary>
    /// A document left null gets no route, so the game's request for it ends in a 404 and not in an
    /// empty document.
    /// </summary>
    private void Serve(XElement? common = null, XElement? menuAd = null)
    {
        if (common is not null)
            server.Route(AdManager.CommonConfigPath, Encoding.UTF8.GetBytes(common.ToString()));
        if (menuAd is not null)
            server.Route(MenuAdPath, Encoding.UTF8.GetBytes(menuAd.ToString()));
    }

    private HeadlessHost Launch(IPlatformServices? platform = null)
    {
        HeadlessHost host = game.Launch(platform ?? online, server.Address);
        // The tests assert as soon as this returns, so the 20 steps have to cover both documents
        // and the pictures they name.
        host.Step(20);
        return host;
    }

    /// <summary>A player's second launch: no welcome gift, the road to the menu starts at once.</summary>
    private HeadlessHost LaunchReturning()
    {
        // This first run is there to have saved settings to write the gift flag into. It has no
        // configuration host, so the documents are fetched only by the launch that follows, which
        // finds the flag set.
        game.Launch(configHost: DeploymentSettings.NoHost).RunFor(0.1);
        GameRun.Prefs.SetString(SavedKeys.IsGotWelcomeGift, SavedKeys.True);
        return Launch();
    }

    /// <summary>
    /// Compares whole lines, so a line that merely contains the text does not count.
    /// </summary>
    private int LogCount(string line) => game.Log.Count(l => l == line);

    [Fact]
    public void Every_row_of_the_common_document_is_applied_in_order()
    {
        Serve(Common());
        Launch();

        Assert.Equal([5], Ad.RatingPopInLevels);
        Assert.Equal([4, 9], Ad.SharingPopInLevels);
        Assert.Equal((7, 8), (Ad.RateCoins, Ad.ShareCoins));
        Assert.Equal([0, 2, 0], Ad.RotationAdsList);
        Assert.Equal(1, Ad.AdIndexAtRAdsList);
        Assert.Equal(0, Ad.AdIndexAtVideoRAdsList);
        // One line comes from the ad manager's own start and one from the rotation row; without
        // that row the count is 1.
        Assert.Equal(2, LogCount("------- SetInitialAdIndex"));
        Assert.Equal(("rate me", "share me"), (Ad.RateDesc, Ad.ShareDesc));
        Assert.Equal((2.5f, 3.5f, 4.5f, 5.5f), (Ad.LcAdDelay, Ad.LfAdDelay, Ad.PreLfAdDelay, Ad.LsAdDelay));
        Assert.Equal(30, Ad.AdDelay);
        // The negative of the delay of 30 from the row above: at time 0 a full delay has already
        // passed since the last advert.
        Assert.Equal(-30f, Ad.LastAdShownTime);
        Assert.Equal("https://share.example/x", Ad.ShareUrl);
        // The list keeps six slots, and the values land in them in document order.
        Assert.Equal([0, 0, 0, 4, 0, 6], Ad.AdInPages);
        Assert.Equal(("app-id", "12345"), (Push.OneSignalAppID, Push.GoogleProjectID));
        Assert.DoesNotContain(game.Log, l => l.Contains("stops being read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case gives the row where reading must stop, the damage that causes it, and a check to
    /// run afterwards. The checks pair a value from before the stop, which must come from the
    /// document, with one from after it, which must still be the default. They are delegates
    /// because Ad and Push have to be read after the launch.
    /// </summary>
    public static TheoryData<string, Action<XElement>, Action> BadRows => new()
    {
        {
            "Addelay/lcaddelay", doc => doc.Element("Addelay")!.Remove(),
            () => Assert.Equal(("share me", AdSetup.LcAdDelay, AdSetup.ShareUrl), (Ad.ShareDesc, Ad.LcAdDelay, Ad.ShareUrl))
        },
        {
            "Addelay/upldelay", doc => doc.Element("Addelay")!.Attribute("upldelay")!.Remove(),
            () => Assert.Equal((4.5f, AdSetup.LsAdDelay, 90), (Ad.PreLfAdDelay, Ad.LsAdDelay, Ad.AdDelay))
        },
        {
            "PopUpLvls/RateInLvls", doc => doc.Element("PopUpLvls")!.SetAttributeValue("RateInLvls", "4_x_9"),
            () =>
            {
                // The list is filled entry by entry, so the 4 before the bad x stays and the 9
                // after it is never reached. The next attribute and the Coins row keep their
                // starting values.
                Assert.Equal([4], Ad.RatingPopInLevels);
                Assert.Equal((0, AdSetup.RateCoins), (Ad.SharingPopInLevels.Count, Ad.RateCoins));
            }
        },
        {
            "Addelay/lfaddelay", doc => doc.Element("Addelay")!.SetAttributeValue("lfaddelay", "soon"),
            () => Assert.Equal((2.5f, AdSetup.LfAdDelay), (Ad.LcAdDelay, Ad.LfAdDelay))
        },
        {
            "AdType/RotationType", doc => doc.Element("AdType")!.Remove(),
            () =>
            {
                // Coins comes before AdType and is applied, while the rotation keeps its default
                // order.
                Assert.Equal(8, Ad.ShareCoins);
                Assert.Equal([AdManager.IronSourceAd, AdManager.AdMobAd, AdManager.VendorAd], Ad.RotationAdsList);
            }
        },
        {
            "AdIn/pages", doc => doc.Element("AdIn")!.SetAttributeValue("pages", "1_2_3_4_5_6_7"),
            () =>
            {
                // Six values fill the six slots and the seventh has nowhere to go. The row counts
                // as bad, yet the six stay, and the Notification row after it is not read.
                Assert.Equal([1, 2, 3, 4, 5, 6], Ad.AdInPages);
                Assert.Equal("", Push.OneSignalAppID);
            }
        },
        {
            "Notification/onesignal", doc =>
            {
                // Without an underscore there is no project part. The identifier is stored before
                // the row fails, and the moregames row added behind it must leave no links in the
                // list.
                doc.Element("Notification")!.SetAttributeValue("onesignal", "lonely");
                doc.Add(Row("moregames", ("mgImgLink1", "http://127.0.0.1:9/a.png"), ("mgLinkto1", "https://a.example")));
            },
            () => Assert.Equal(("lonely", "", 0), (Push.OneSignalAppID, Push.GoogleProjectID, Ad.MgImgLinkList.Count))
        },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void Reading_stops_at_a_bad_row_and_keeps_the_rows_before_it(string row, Action<XElement> spoil, Action check)
    {
        XElement doc = Common();
        spoil(doc);
        Serve(doc);
        Launch();

        check();
        Assert.Contains(game.Log, l => l.Contains($"stops being read at {row}:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_rotation_row_leaves_the_rotation_reset_to_the_ad_manager_alone()
    {
        XElement doc = Common();
        doc.Element("AdType")!.Remove();
        Serve(doc);
        Launch();

        // The remaining line is the ad manager's own reset; the one that the rotation row causes
        // is absent.
        Assert.Equal(1, LogCount("------- SetInitialAdIndex"));
    }

    [Fact]
    public void Without_internet_nothing_is_requested_and_the_defaults_stay()
    {
        // Both documents are on offer, so an empty request list shows that the game did not ask,
        // not that there was nothing to fetch.
        Serve(Common(), MenuAd(Entry("common", Link("/ad.png"))));
        Launch(new FixedPlatform(NetworkReachability.NotReachable));

        Assert.Equal(2, LogCount("No Internet Connection to get XML data"));
        Assert.Empty(server.Requests);
        Assert.Equal((AdSetup.RateCoins, ""), (Ad.RateCoins, Ad.MenuAdImgLink));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("initOneSignalLocally", StringComparison.Ordinal));
    }

    [Fact]
    public void A_download_error_skips_both_documents()
    {
        Launch();

        // No route was registered, so both requests get a 404 and each logs the error once.
        Assert.Equal(2, LogCount("---------- error DoSomething"));
        Assert.Contains(game.Log, l => l.Contains("404", StringComparison.Ordinal));
        Assert.Equal((AdSetup.RateCoins, ""), (Ad.RateCoins, Ad.MenuAdImgLink));
    }

    [Fact]
    public void Text_that_is_not_xml_applies_nothing_but_still_starts_the_push_service_from_the_menu_advert_document()
    {
        server.Route(AdManager.CommonConfigPath, Encoding.UTF8.GetBytes("<GameData><Coins RateCoins='5'"));
        server.Route(MenuAdPath, Encoding.UTF8.GetBytes("not xml at all"));
        Launch();

        // Counts one error for each document, and the length test makes sure that a reason follows
        // the fixed heading.
        Assert.Equal(2, game.Log.Count(l => l.StartsWith("----------------Error loading :\n", StringComparison.Ordinal) && l.Length > "----------------Error loading :\n".Length));
        Assert.Equal(AdSetup.RateCoins, Ad.RateCoins);
        Assert.Equal("", Ad.MenuAdImgLink);
        // Two documents failed but the push service starts once, from the menu advert document.
        // Its identifier is empty because no row supplied one.
        Assert.Equal(1, LogCount("initOneSignalLocally OneSignalAppID=\"\""));
    }

    [Theory]
    [InlineData("<?xml version=\"1.0 x\"?><GameData/>")]
    [InlineData("<?xml version=\"2.0\"?><games/>")]
    [InlineData("<GameData>\u0001</GameData>")]
    public void Whatever_the_parser_throws_the_document_is_bad_and_the_push_service_still_starts(string text)
    {
        // Both paths serve the same text, which is why two loading errors are expected below.
        server.Route(AdManager.CommonConfigPath, Encoding.UTF8.GetBytes(text));
        server.Route(MenuAdPath, Encoding.UTF8.GetBytes(text));
        Launch();

        Assert.Equal(2, game.Log.Count(l => l.StartsWith("----------------Error loading :\n", StringComparison.Ordinal) && l.Length > "----------------Error loading :\n".Length));
        Assert.DoesNotContain(game.Log, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Equal(1, LogCount("initOneSignalLocally OneSignalAppID=\"\""));
        Assert.Equal(AdSetup.RateCoins, Ad.RateCoins);
    }

    [Fact]
    public void The_applications_own_entry_wins_over_common_and_alone_may_carry_push_identifiers()
    {
        // The package's own entry stands second, so it has to win by name and not by position. Its
        // empty picture link also shows that entries are not merged: the picture of common must
        // not be used or requested.
        Serve(menuAd: MenuAd(
            Entry("common", Link("/common.png"), onesignal: "common-id_1", tag: "common"),
            Entry(BusDashGame.PackageId, "", onesignal: "own-id_42", tag: "own")));
        Launch();

        Assert.Equal(1, LogCount("---------- found"));
        Assert.Equal(("", "https://ads.example/own", "https://more.example/own", "https://exit.example/own"), (Ad.MenuAdImgLink, Ad.MenuAdLinkTo, Ad.MgLink, Ad.ExitLink));
        // The value own-id_42 is split at the underscore into the application identifier and the
        // project number.
        Assert.Equal(("own-id", "42"), (Push.OneSignalAppID, Push.GoogleProjectID));
        Assert.Equal(1, LogCount("web-view bridge: LoadDummyExitView(https://exit.example/own)"));
        Assert.Equal(1, LogCount("initOneSignalLocally OneSignalAppID=\"own-id\""));
        Assert.Equal(0, server.CountOf("/common.png"));
    }

    [Fact]
    public void Other_applications_read_common_and_its_push_identifiers_are_ignored()
    {
        server.Route("/common.png", PngFixture.Solid(4, 2, 200, 0, 0));
        Serve(menuAd: MenuAd(Entry("com.someone.else", ""), Entry("common", Link("/common.png"), onesignal: "common-id_1", tag: "common")));
        Launch();

        Assert.Equal(1, LogCount("not found"));
        Assert.Equal("https://ads.example/common", Ad.MenuAdLinkTo);
        Assert.Equal("", Push.OneSignalAppID);
        // The size identifies the picture as the 4 by 2 one served above.
        Assert.Equal((4, 2), (Ad.menuAdImg!.Width, Ad.menuAdImg.Height));
        Assert.Same(Ad.menuAdImg, MenuAdPage.instance!.MenuAdImg!.Picture);
    }

    [Fact]
    public void A_menu_advert_document_without_this_application_or_common_applies_nothing()
    {
        Serve(menuAd: MenuAd(Entry("com.someone.else", Link("/x.png"))));
        Launch();

        Assert.Equal("", Ad.MenuAdImgLink);
        // Unlike text that is not XML, a readable document with no matching entry does not start
        // the push service. Reading stops at common because that is the last name tried.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("initOneSignalLocally", StringComparison.Ordinal) || l.StartsWith("LoadDummy", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.Contains("stops being read at common:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_advert_picture_cuts_the_wait_for_the_menu_short_and_the_advert_shows_once()
    {
        server.Route("/ad.png", PngFixture.Solid(8, 4, 0, 200, 0));
        Serve(menuAd: MenuAd(Entry("common", Link("/ad.png"))));
        HeadlessHost host = LaunchReturning();

        // One second is far below the 8-second fallback, so reaching the menu in time means that
        // the picture opened it. The log line below confirms the cause.
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 1));
        Assert.Contains("-------- CallToOpenMenuScene IsFromXml=True", game.Log);
        // The advert waits for menuAdDelay after the menu opens; the extra 0.1 leaves room for the
        // step in which it appears.
        host.RunFor(Ad.menuAdDelay + 0.1);
        Assert.NotNull(game.Engine.Find("MenuAdPage"));
        Assert.True(Ad.IsMenuAdOpened);
    }

    [Fact]
    public void A_failed_menu_advert_picture_leaves_the_menu_to_the_8_second_fallback_without_an_advert()
    {
        Serve(menuAd: MenuAd(Entry("common", Link("/gone.png"))));
        HeadlessHost host = LaunchReturning();

        Assert.Contains(game.Log, l => l.StartsWith("menuAd not loaded=", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        // The range is narrow on both sides: the failed picture must neither open the menu early
        // nor hold it beyond the fallback.
        Assert.InRange(host.Time, 7.9, 8.2);
        // Gives an advert time to appear, so that its absence means something.
        host.RunFor(3);
        Assert.Null(game.Engine.Find("MenuAdPage"));
    }

    [Fact]
    public void A_picture_arriving_while_the_welcome_gift_shows_does_not_open_the_menu_early()
    {
        server.Route("/ad.png", PngFixture.Solid(8, 4, 0, 200, 0));
        Serve(menuAd: MenuAd(Entry("common", Link("/ad.png"))));
        HeadlessHost host = Launch();
        // The picture has already arrived, so only the unclaimed gift can be holding the menu back
        // during the next five seconds.
        Assert.NotNull(Ad.menuAdImg);

        host.RunFor(5);
        Assert.Equal("Start", game.Engine.Scenes.ActiveScene.Name);

        host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 0.2));
    }

    [Fact]
    public void More_games_pictures_come_one_after_another_with_gaps_closed_and_failures_kept_as_the_missing_picture()
    {
        server.Route("/a.png", PngFixture.Solid(2, 2, 255, 0, 0));
        server.Route("/c.png", PngFixture.Solid(3, 3, 0, 0, 255));
        XElement doc = Common();
        // Number 3 has no picture link and number 2 points to a path without a route, which covers
        // a gap and a failed download in one row.
        doc.Add(Row("moregames",
            ("mgImgLink1", Link("/a.png")), ("mgImgLink2", Link("/b-gone.png")), ("mgImgLink4", Link("/c.png")),
            ("mgLinkto1", "t1"), ("mgLinkto2", "t2"), ("mgLinkto3", "t3"), ("mgLinkto4", "t4")));
        Serve(doc);
        // Starts the host directly and not through Launch, because the panel has to exist before
        // the 20 steps in which the documents and pictures come in.
        HeadlessHost host = game.Launch(online, server.Address);
        LCMoreGames panel = game.Engine.Scenes.ActiveScene.CreateObject("LCMoreGames").AddComponent<LCMoreGames>();
        host.Step(20);

        Assert.Equal([Link("/a.png"), Link("/b-gone.png"), Link("/c.png")], Ad.MgImgLinkList);
        // Targets are taken in order, as many as there are picture links: three links take t1 to
        // t3, and t4 is left out.
        Assert.Equal(["t1", "t2", "t3"], Ad.MgLinkToList);
        // The widths tell the pictures apart: 2 for the first, 8 for the missing picture in place
        // of the failed one, and 3 for the last.
        Assert.Equal([2, 8, 3], Ad.MgImgList.Select(p => p!.Width));
        Assert.Same(Picture.Missing, Ad.MgImgList[1]);
        // The request list keeps the order of arrival, so this also shows that the pictures are
        // fetched one after another and that a failure does not end the series.
        Assert.Equal([Link("/a.png"), Link("/b-gone.png"), Link("/c.png")], server.Requests.Where(r => r.EndsWith(".png", StringComparison.Ordinal)).Select(Link));
        Assert.True(panel.IsCreatedMGList);
        Assert.Equal(3, panel.MgListCount);
        Assert.Equal(1, LogCount("CreateMGList 3"));
    }

    [Fact]
    public void A_picture_over_its_budget_is_refused_and_the_log_names_it_and_why()
    {
        server.Route("/bomb.png", PngFixture.Bomb4096x16);
        server.Route("/a.png", PngFixture.Solid(2, 2, 255, 0, 0));
        XElement doc = Common();
        doc.Add(Row("moregames", ("mgImgLink1", Link("/bomb.png")), ("mgImgLink2", Link("/a.png")), ("mgLinkto1", "t1"), ("mgLinkto2", "t2")));
        Serve(doc, MenuAd(Entry("common", Link("/bomb.png"))));
        LaunchReturning();

        // The figure follows from the size: 4096 × 4096 pixels at 8 bytes each, four channels of
        // 16 bits, make 128 MiB.
        const string refused = "picture of 4096×4096 at 16 bits a channel refused: it decodes to 128 MiB, more than the 16 MiB a picture may take";
        Assert.Null(Ad.menuAdImg);
        Assert.Contains("menuAd not loaded=" + refused, game.Log);
        // The same link is refused twice, once as the menu advert and once as the first of the
        // more games pictures.
        Assert.Equal(2, LogCount(Link("/bomb.png") + ": " + refused));
        // A refused picture leaves the missing picture in this list, which keeps the positions of
        // the later ones, whereas the menu advert stays null.
        Assert.Same(Picture.Missing, Ad.MgImgList[0]);
        Assert.Equal(2, Ad.MgImgList[1]!.Width);
    }

    [Fact]
    public void An_entry_with_the_same_picture_link_reuses_the_picture_without_a_second_download()
    {
        server.Route("/same.png", PngFixture.Solid(2, 2, 255, 0, 0));
        server.Route("/other.png", PngFixture.Solid(3, 3, 0, 0, 255));
        XElement doc = Common();
        doc.Add(Row("moregames",
            ("mgImgLink1", Link("/same.png")), ("mgImgLink2", Link("/other.png")), ("mgImgLink3", Link("/same.png")),
            ("mgLinkto1", "t1"), ("mgLinkto2", "t2"), ("mgLinkto3", "t3")));
        Serve(doc);
        Launch();

        Assert.Equal(1, server.CountOf("/same.png"));
        // Entries 1 and 3 must share one object, and the different picture between them shows that
        // reuse goes by link and not merely by the previous entry.
        Assert.Same(Ad.MgImgList[0], Ad.MgImgList[2]);
        Assert.Equal(3, Ad.MgImgList[1]!.Width);
    }

    [Fact]
    public void More_games_without_picture_links_leaves_the_lists_empty_and_downloads_nothing()
    {
        XElement doc = Common();
        // A target without any picture link creates no entry, so the lists stay empty and the two
        // documents are the only requests.
        doc.Add(Row("moregames", ("mgLinkto1", "t1")));
        Serve(doc);
        Launch();

        Assert.Equal((0, 0, 0), (Ad.MgImgLinkList.Count, Ad.MgLinkToList.Count, Ad.MgImgList.Count));
        // Both sides are sorted because the order of the two document requests is not part of what
        // is tested.
        Assert.Equal(new[] { AdManager.CommonConfigPath, MenuAdPath }.Order(), server.Requests.Order());
    }

    public void Dispose()
    {
        // The game ends before the server, so that it does not go on asking a server that has
        // already stopped.
        game.Dispose();
        server.Dispose();
    }
}
