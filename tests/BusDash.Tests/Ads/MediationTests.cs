/*
 * Drives the advert controller and manager from a launched menu, with deployment text deciding
 * which networks fill and which fail. Each case starts the menu, gives the loads time to finish,
 * asks for a video or an interstitial, and steps a few frames before reading which network is
 * showing. Reward answers are collected in a shared list, so a case can check how many came as
 * well as their value. The later cases look at the advert page itself: the pause behind it, its
 * close button, its link and its picture.
 */
using System.Numerics;
using BusDash.Engine.Ads;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Tests.Support;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>The fallback from network to network, one video at a time, and what an advert does to the game behind it.</summary>
public sealed class MediationTests : IDisposable
{
    private readonly GameRunner game = new();
    /// <summary>
    /// Holds each answer given to the reward callback. One true means paid once, one false means
    /// closed early, and an empty list means that no video answered.
    /// </summary>
    private readonly List<bool> outcomes = [];

    /// <summary>Every network empty except those named, which fill.</summary>
    private static string Filling(params string[] networks) =>
        Networks(fill: 0, extra: string.Concat(networks.Select(n => $"ads-{n}-fill = 1\n")));

    /// <summary>
    /// Requests the AdMob and IronSource interstitials and gives them one second, so a later show
    /// call meets either a loaded advert or a network known to be empty. The vendor is not
    /// requested here; its two flags decide whether a chain that starts at another network may end
    /// at it.
    /// </summary>
    private HeadlessHost MenuWith(string deployment, bool vendorEnabled)
    {
        HeadlessHost host = Menu(game, deployment);
        Controller.RequestAdmobInterstitial();
        Controller.LoadIronSourceInterstitial();
        host.RunFor(1);
        Controller.IsEnableVendorReward = vendorEnabled;
        Controller.IsEnableVendorInterstital = vendorEnabled;
        return host;
    }

    /// <summary>
    /// The class name needs its namespace in front, because inside this class the plain name means
    /// this property.
    /// </summary>
    private static string? Toast => Framework.Toast.instance!.Current;

    /// <summary>
    /// The columns are the network asked first, the networks that fill, the vendor flag, the advert
    /// expected and the toast expected. In the second row IronSource is asked, only the vendor
    /// fills and the flag is on, so the vendor shows. Where nothing fills a toast appears instead,
    /// and its text is different when AdMob was asked first.
    /// </summary>
    public static TheoryData<string, string[], bool, string?, string?> RewardedChains => new()
    {
        { "ironsource", ["admob"], false, "AdMob", null },
        { "ironsource", ["vendor"], true, "Vendor", null },
        { "ironsource", [], false, null, "Video not ready to display" },
        { "admob", ["ironsource"], false, "IronSource", null },
        { "admob", [], false, null, "--------- Video not ready to display" },
        { "vendor", ["ironsource"], false, "IronSource", null },
        { "vendor", ["admob"], false, "AdMob", null },
        { "vendor", [], false, null, "Video not ready to display" },
    };

    [Theory]
    [MemberData(nameof(RewardedChains))]
    public void A_rewarded_video_falls_back_along_its_chain_and_only_a_video_that_ran_answers(string entry, string[] filling, bool vendorEnabled, string? shown, string? toast)
    {
        HeadlessHost host = MenuWith(Filling(filling), vendorEnabled);
        // The controller's show methods take no callback, so the answer is caught through the
        // manager's event.
        Manager.RewardSuccessEvent = outcomes.Add;
        Action show = entry switch
        {
            "ironsource" => Controller.ShowIronSourceRewardVideo,
            "admob" => Controller.ShowAdmobRewardBasedVideo,
            _ => Controller.ShowVendorRewardedVideoAd,
        };
        show();
        host.Step(3);

        Assert.Equal(shown, Showing);
        Assert.Equal(toast, Toast);
        if (shown is not null)
            WatchToEnd(host);
        // When no network filled, the list must be empty and not hold a false: a video that never
        // ran gives no answer at all.
        Assert.Equal(shown is null ? [] : [true], outcomes);
        // Checked on both paths, after a watched video and after a chain that found nothing.
        Assert.False(Controller.IsRewardVideoRequested);
    }

    /// <summary>
    /// The columns are the network asked first, the networks that fill, the vendor flag and the
    /// advert expected. The last two rows differ only in the flag: the vendor would fill in both,
    /// but with the flag off it is passed over and nothing shows.
    /// </summary>
    public static TheoryData<string, string[], bool, string?> InterstitialChains => new()
    {
        { "ironsource", ["admob"], false, "AdMob" },
        { "ironsource", ["vendor"], true, "Vendor" },
        { "ironsource", [], false, null },
        { "admob", ["ironsource"], false, "IronSource" },
        { "admob", ["vendor"], true, "Vendor" },
        { "admob", ["vendor"], false, null },
    };

    [Theory]
    [MemberData(nameof(InterstitialChains))]
    public void An_interstitial_falls_back_along_its_chain(string entry, string[] filling, bool vendorEnabled, string? shown)
    {
        HeadlessHost host = MenuWith(Filling(filling), vendorEnabled);
        if (entry == "ironsource")
            Controller.ShowIronSourceInterstitial();
        else
            Controller.ShowAdmobInterstitial();
        host.Step(3);

        Assert.Equal(shown, Showing);
        // The log line is expected only when the chain began at IronSource. A chain begun at AdMob
        // that finds nothing is checked just for showing nothing.
        if (shown is null && entry == "ironsource")
            Assert.Contains("------- Interstital ads not ready to display", game.Log);
    }

    [Theory]
    [InlineData("admob", "AdMob")]
    [InlineData("ironsource", "IronSource")]
    public void The_vendor_interstitial_failing_at_show_hands_over_to_a_ready_network(string ready, string shown)
    {
        // The vendor fills but fails when shown, so the fallback starts at display time and not at
        // load time. The other network already has its interstitial, loaded by MenuWith, and can
        // take over within the three steps.
        HeadlessHost host = MenuWith(Filling("vendor", ready) + "ads-vendor-fail-show = 1\n", vendorEnabled: true);
        Controller.ShowVendorAd();
        host.Step(3);

        Assert.Equal(shown, Showing);
        Assert.False(Controller.IsVendorAdRequested);
    }

    [Fact]
    public void A_second_video_asked_for_while_one_plays_is_ignored_and_the_first_answers_its_own_page_once()
    {
        HeadlessHost host = Menu(game);
        var second = new List<bool>();
        Manager.ShowRewardVideoWithCallback(outcomes.Add);
        host.Step(3);
        string? first = Showing;
        // The second request comes by two routes, through the manager with a callback of its own
        // and straight to the controller, and neither may replace the running video.
        Manager.ShowRewardVideoWithCallback(second.Add);
        Controller.ShowAdmobRewardBasedVideo();
        host.Step(3);

        Assert.Equal(first, Showing);
        WatchToEnd(host);
        // The extra second gives a late or repeated answer time to arrive before the answers are
        // counted.
        host.RunFor(1);
        Assert.Equal([true], outcomes);
        Assert.Empty(second);
        Assert.Null(Showing);
    }

    [Fact]
    public void An_admob_video_closed_without_reward_reports_false_and_the_next_one_starts_loading()
    {
        HeadlessHost host = Menu(game, Filling("admob"));
        host.RunFor(1);
        Assert.True(Controller.AdmobRewardBasedVideo!.IsLoaded());
        Manager.RewardSuccessEvent = outcomes.Add;
        Controller.ShowAdmobRewardBasedVideo();
        host.Step(3);
        // Four seconds is too short to earn the reward, so closing the video now has to report
        // false.
        host.RunFor(4);
        Leave(host);

        Assert.Equal([false], outcomes);
        // Closing the video has already asked for the next one. It needs the further second below
        // before it counts as loaded.
        Assert.True(Controller.IsRequestedAdmobRewardBasedVideo);
        host.RunFor(1);
        Assert.True(Controller.AdmobRewardBasedVideo.IsLoaded());
    }

    [Fact]
    public void Two_admob_interstitial_requests_before_the_load_ends_make_one_object_and_one_load()
    {
        HeadlessHost host = Menu(game);
        Controller.RequestAdmobInterstitial();
        AdmobInterstitialAd? first = Controller.AdmobInterstitial;
        // No frame runs between the two requests, so this one meets an object whose load is still
        // under way. It must return without making another.
        Controller.RequestAdmobInterstitial();
        host.RunFor(1);

        Assert.Same(first, Controller.AdmobInterstitial);
        Assert.Equal(1, Controller.Networks!.Admob.LiveInterstitials);
        Assert.Contains("------ Admob Ad Ready Already(interstitial) so returning", game.Log);
        // Single fails on no match as well as on two, so this proves that the load finished and
        // that it happened once.
        Assert.Single(game.Log, line => line.EndsWith("------ Admob interstitial loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_closed_admob_interstitial_is_destroyed_and_the_next_request_makes_a_fresh_one()
    {
        HeadlessHost host = Menu(game);
        Controller.RequestAdmobInterstitial();
        host.RunFor(1);
        // Keeps the first object so that the last check can compare identity: the request after
        // closing must give a different instance, not the old one loaded again.
        AdmobInterstitialAd first = Controller.AdmobInterstitial!;
        Controller.ShowAdmobInterstitial();
        host.Step(3);
        Leave(host);

        Assert.Null(Controller.AdmobInterstitial);
        Assert.Equal(0, Controller.Networks!.Admob.LiveInterstitials);
        Controller.RequestAdmobInterstitial();
        Assert.NotSame(first, Controller.AdmobInterstitial);
    }

    /// <summary>
    /// The two rows also vary the time scale. A game running at 0.5 must come back at 0.5, which a
    /// plain reset to 1 would get wrong.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void An_advert_pauses_the_game_as_a_phone_pauses_an_app_and_closing_it_puts_everything_back(float timeScale, bool video)
    {
        HeadlessHost host = Menu(game);
        Controller.LoadIronSourceInterstitial();
        host.RunFor(1);
        game.Engine.Clock.TimeScale = timeScale;
        game.Engine.Audio.ListenerVolume = 0.8f;
        if (video)
            Manager.ShowRewardVideoWithCallback(outcomes.Add);
        else
            Controller.ShowIronSourceInterstitial();
        host.Step(3);
        // Read once the advert is up. Two host seconds later the game clock must show exactly the
        // same value, since a time scale of 0 adds nothing to it.
        double gameTime = game.Engine.Clock.Time;

        Assert.Equal("IronSource", Showing);
        Assert.Equal((0f, 0f), (game.Engine.Clock.TimeScale, game.Engine.Audio.ListenerVolume));
        Assert.True(Controller.Networks!.IronSource.ApplicationPaused);
        host.RunFor(2);
        Assert.Equal(gameTime, game.Engine.Clock.Time);

        Leave(host);
        Assert.Null(Showing);
        Assert.Equal((timeScale, 0.8f), (game.Engine.Clock.TimeScale, game.Engine.Audio.ListenerVolume));
        Assert.False(Controller.Networks.IronSource.ApplicationPaused);
        // The video was left before its end and so answers false. An interstitial has no reward
        // and leaves the list empty.
        Assert.Equal(video ? [false] : [], outcomes);
    }

    [Fact]
    public void The_interstitial_close_button_and_escape_work_only_after_a_few_seconds()
    {
        HeadlessHost host = Menu(game);
        Controller.LoadIronSourceInterstitial();
        host.RunFor(1);
        Controller.ShowIronSourceInterstitial();
        host.Step(3);
        // Pressed before the close delay has passed, so the key must be ignored and the close
        // button must still be hidden.
        host.PressKey(Key.Escape);
        Assert.False(MenuVisit.IsShown(game, "AdvertCloseBtn"));
        Assert.Equal("IronSource", Showing);

        host.RunFor(AdvertPage.CloseDelay);
        host.Click("AdvertCloseBtn");
        Assert.Null(Showing);
    }

    [Theory]
    [InlineData("https://games.example.com/tram-loop", "https://games.example.com/tram-loop")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void Tapping_the_advert_opens_its_games_link_only_when_the_link_policy_allows_it(string link, string? opened)
    {
        HeadlessHost host = Menu(game);
        // All four entries carry the same link, so the result does not depend on which of them the
        // advert picks.
        Manager.MgLinkToList = [link, link, link, link];
        Controller.LoadIronSourceInterstitial();
        host.RunFor(1);
        Controller.ShowIronSourceInterstitial();
        host.Step(3);
        host.Click("AdvertPicture");
        host.Step(2);

        // The platform object used here keeps a list of the links it was asked to open, so a
        // refused link shows up as an empty list. The click is logged in either case, as the next
        // check shows.
        Assert.Equal(opened is null ? [] : [opened], ((FixedPlatform)game.Engine.Platform).Opened);
        Assert.Contains("------ IronSource interstitial clicked", game.Log);
    }

    /// <summary>A game's picture keeps its shape on the advert: as large as fits inside the band's margin, centred, on a deep tint of its own colour.</summary>
    [Theory]
    [InlineData(256, 256, 380, 380)]
    [InlineData(512, 256, 720, 360)]
    [InlineData(100, 400, 95, 380)]
    public void The_advert_shows_a_games_picture_in_its_own_shape_centred_on_a_band_of_its_colour(int width, int height, float shownWidth, float shownHeight)
    {
        HeadlessHost host = Menu(game);
        byte[] red = new byte[width * height * 4];
        // Four bytes make a pixel. Only the first and the fourth are set, which gives an opaque
        // red of 200 with no green or blue.
        for (int i = 0; i < red.Length; i += 4)
            (red[i], red[i + 3]) = (200, 255);
        Manager.MgImgList = [new Picture(width, height, red)];
        Controller.LoadIronSourceInterstitial();
        host.RunFor(1);
        Controller.ShowIronSourceInterstitial();
        host.Step(3);

        Vector2 window = game.Engine.Ui.WindowSize;
        // The expected sizes are in layout units and the rectangles in window units, so the scale
        // converts between them. The rows agree with a box of 720 by 380: for 512 by 256 the
        // smaller factor is 720 / 512 = 1.40625, giving 720 by 360, while for 100 by 400 it is 380
        // / 400 = 0.95, giving 95 by 380.
        float scale = UiTree.ScaleFor(window);
        RectF band = UiTree.RectOf(game.Engine.Find("AdvertPicture")!, window)!.Value;
        RectF art = UiTree.RectOf(game.Engine.Find("AdvertArt")!, window)!.Value;
        Assert.Equal(shownWidth * scale, art.Width, 0.5);
        Assert.Equal(shownHeight * scale, art.Height, 0.5);
        Assert.Equal(band.Center, art.Center);
        // The band keeps the hue of the picture but is darker: 110 is 0.55 of the picture's red of
        // 200.
        Assert.Equal(new Color(110, 0, 0), game.Engine.Find("AdvertPicture")!.GetComponent<Image>()!.Color);
    }

    public void Dispose() => game.Dispose();
}
