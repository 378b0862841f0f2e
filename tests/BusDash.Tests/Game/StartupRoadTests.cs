/*
 * Follows a launch on a headless host from the Start scene, past the welcome gift, to the menu,
 * checking times, saved preferences and log lines on the way. MenuLoadTime is the shared way to
 * wait for the menu. Launching twice within a test keeps the saved preferences but renews the
 * run-wide statics, which the session and statics tests rely on. The remaining tests look at the
 * ad manager's starting values, its choice of a first rotation slot, and the toast queue.
 */
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class StartupRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a runner is shared only by the
    /// launches within one test.
    /// </summary>
    private readonly GameRunner game = new();

    private string SceneName => game.Engine.Scenes.ActiveScene.Name;

    private bool GiftShown => game.Engine.Find("WelcomeGiftPage") is not null;

    /// <summary>
    /// Gives the host's clock at loading, not the time waited. A caller that starts the wait midway
    /// subtracts its own starting time; for a fresh launch the value is the wait itself.
    /// </summary>
    private double MenuLoadTime(HeadlessHost host, double limit)
    {
        Assert.True(host.RunUntil(() => SceneName == "Menu", limit), $"menu not loaded within {limit} s");
        return host.Time;
    }

    [Fact]
    public void First_launch_offline_shows_the_gift_and_after_the_claim_opens_the_menu_8_seconds_later()
    {
        HeadlessHost host = game.Launch();
        host.RunFor(2);
        Assert.Contains("------- LoadFirstScene", game.Log);
        Assert.True(GiftShown);
        Assert.False(GameRun.Prefs.HasKey("IsGotWelcomeGift"));
        // Ten seconds is longer than the 8 second load, so still being in Start shows that the
        // countdown waits for the gift to be answered.
        host.RunFor(10);
        Assert.Equal("Start", SceneName);

        host.Click("ClaimBtn");
        double claimedAt = host.Time;
        Assert.Equal("true", GameRun.Prefs.GetString("IsGotWelcomeGift"));
        Assert.Equal(AdSetup.WelcomeGiftReward, StoreManager.GET_COINS());
        Assert.False(GiftShown);
        Assert.True(game.Engine.Find("Loading")!.ActiveInHierarchy);

        double loadedAt = MenuLoadTime(host, 9);
        // The limit of 9 leaves room beyond the expected 8, so a slightly late load fails here
        // with its measured time instead of as a timeout.
        Assert.InRange(loadedAt - claimedAt, 7.9, 8.1);
        Assert.Contains("-------- CallToOpenMenuScene IsFromXml=False", game.Log);
        Assert.Null(game.Engine.Find("Loading"));
        // The manager found in the menu is the very instance from the Start scene, so it outlives
        // the scene change, while the Loading object does not.
        Assert.Same(AdManager.instance, game.Engine.Find("AdManager")!.GetComponent<AdManager>());
        Assert.Null(game.Engine.Find("CoinsAddedPopUp"));
    }

    [Fact]
    public void The_log_file_in_the_data_folder_holds_the_run()
    {
        game.Launch().RunFor(1);
        // The run is ended first, so that the file is read when the host no longer uses it.
        game.Host.Dispose();
        string log = File.ReadAllText(Path.Combine(game.DataDir, "game.log"));
        Assert.Contains("------- LoadFirstScene", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_launch_skips_the_gift_loads_the_menu_after_8_seconds_and_counts_two_sessions()
    {
        game.Launch().RunFor(1);
        // The manager keeps the count it read and saves one more: 0 and 1 on the first launch, 1
        // and 2 on the second.
        Assert.Equal(0, AdManager.instance!.SessionCount);
        Assert.Equal(1, GameRun.Prefs.GetInt("SessionCount"));
        // Answering the gift, even by closing it, is what lets the next launch skip it.
        game.Host.Click("CloseBtn");

        HeadlessHost second = game.Launch();
        Assert.InRange(MenuLoadTime(second, 9), 7.9, 8.1);
        Assert.False(GiftShown);
        Assert.Equal(1, AdManager.instance!.SessionCount);
        Assert.Equal(2, GameRun.Prefs.GetInt("SessionCount"));
    }

    [Fact]
    public void Closing_the_gift_with_its_close_button_continues_without_coins()
    {
        HeadlessHost host = game.Launch();
        host.RunFor(1);
        host.Click("CloseBtn");
        Assert.False(GiftShown);
        MenuLoadTime(host, 9);
        Assert.Equal(0, StoreManager.GET_COINS());
    }

    [Fact]
    public void The_ad_manager_starts_with_its_defaults_and_scene_values()
    {
        game.Launch().Step();
        AdManager ad = AdManager.instance!;
        Assert.Equal("AdManager", ad.GameObject.Name);
        Assert.Equal(-90f, ad.LastAdShownTime);
        Assert.EndsWith("/Ferrovane/Dr.xml?dd", ad.MenuAdUrl, StringComparison.Ordinal);
        Assert.EndsWith("/Ferrovane/acomman.xml", ad.AllCommonUrl, StringComparison.Ordinal);
        Assert.Equal([1, 0, 0, 4, 0, 6], ad.AdInPages);
        Assert.Equal((0, 0), (ad.AdIndexAtRAdsList, ad.AdIndexAtVideoRAdsList));
        // A page has an ad when its entry is not zero: entries 0 and 3 hold 1 and 4, entry 1 holds
        // 0.
        Assert.True(ad.IsAdInPage(0) && !ad.IsAdInPage(1) && ad.IsAdInPage(3));
        Assert.Equal(AdSetup.WelcomeGiftReward, ad.WelcomeGiftReward);
    }

    /// <summary>
    /// A zero slot is passed over, so 0, 2, 0 starts at index 1. With 0, 0, 0, 3 the search stops
    /// at index 2 after three checks, although that slot is zero and index 3 is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0)]
    [InlineData(new[] { 0, 2, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0, 3 }, 2)]
    [InlineData(new[] { 2 }, 0)]
    public void The_rotation_starts_on_the_first_usable_slot_within_three_checks(int[] rotation, int expected)
    {
        using var run = new BareGameRun();
        AdManager ad = run.Scene.CreateObject("AdManager").AddComponent<AdManager>();
        ad.RotationAdsList = [.. rotation];
        ad.RotationVideoAdsList = [.. rotation];
        // Picks from both lists as they stand at the call, so they have to be filled first.
        ad.SetInitialAdIndex();
        Assert.Equal(expected, ad.AdIndexAtRAdsList);
        Assert.Equal(expected, ad.AdIndexAtVideoRAdsList);
    }

    [Fact]
    public void Run_wide_statics_start_fresh_at_every_launch()
    {
        game.Launch().Step();
        AdManager first = AdManager.instance!;
        // Moved off its launch value on purpose; otherwise finding true after the second launch
        // would prove nothing.
        StaticVAriables.sv_bsound = false;
        game.Launch().Step();
        Assert.NotSame(first, AdManager.instance);
        Assert.True(StaticVAriables.sv_bsound);
        // The gift was not answered in the first launch, so the second has to build its page
        // again.
        Assert.NotNull(WelcomeGiftPage.instance);
    }

    [Fact]
    public void Toasts_show_one_after_another()
    {
        HeadlessHost host = game.Launch();
        host.Step();
        AdManager.instance!.ShowToast("first");
        AdManager.instance.ShowToast("second");
        host.Step();
        Assert.Equal("first", Toast.instance!.Current);
        // Both toasts were asked for in the same frame, so the second can appear only after the
        // first has had its full time.
        host.RunFor(Toast.ShowSeconds);
        Assert.Equal("second", Toast.instance.Current);
        // The extra 0.1 s carries the clock safely past the end of the second toast; with none
        // waiting, Current goes back to null.
        host.RunFor(Toast.ShowSeconds + 0.1);
        Assert.Null(Toast.instance.Current);
    }

    public void Dispose() => game.Dispose();
}
