using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Online;
using BusDash.Framework;
using BusDash.Kit.Ui;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>
/// The first sign-in goes by the name the profile page asked for; the name dialog asks only a driver
/// whose profile has none, typed into and answered as a player does, against the embedded service.
/// </summary>
[LongRunning]
public sealed class SignInDialogTests : IDisposable
{
    private readonly GameRunner game = new(embeddedService: true);

    private bool DialogShown => MenuVisit.IsShown(game, "SignInDialog");

    private string Typed => game.Engine.Find("SignInDialog")!.GetComponent<SignInDialog>()!.Name!.Text;

    private static PlayServicesController Games => PlayServicesController.instance!;

    /// <summary>A first visit that leaves the profile page unnamed, then the next run's first main menu, where the dialog slides in.</summary>
    private HeadlessHost ToDialog()
    {
        MenuVisit.First(game);
        Assert.False(DialogShown);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => DialogShown, 10));
        host.RunFor(PopUpEntry.SlideSeconds + 0.1);
        return host;
    }

    private void Clear(HeadlessHost host)
    {
        for (int i = Typed.Length; i > 0; i--)
            host.PressKey(Key.Backspace);
    }

    /// <summary>
    /// The score comes first because the player needs an entry to have a row of its own on the
    /// board. Each call is waited for before the next, and the result is null if the board or the
    /// own row is missing.
    /// </summary>
    private string? OwnNameOnTheBoard(HeadlessHost host)
    {
        ServiceCall<ScoreResult> submitted = game.Engine.Online.Leaderboard.SubmitScore(10);
        Assert.True(host.RunUntil(() => submitted.IsDone, 10));
        ServiceCall<LeaderboardPage> board = game.Engine.Online.Leaderboard.Top();
        Assert.True(host.RunUntil(() => board.IsDone, 10));
        return board.Value?.Own?.Name;
    }

    /// <summary>
    /// Each row: the name typed on the profile page, and the name the player is signed in under (the
    /// profile field stops where the dialog would, so a long name is signed in under as much as was saved).
    /// </summary>
    [Theory]
    [InlineData("Sam", "Sam")]
    [InlineData("Anna-Lena Ångström Øster", "Anna-Lena Ångstr")]
    public void A_first_launch_asks_the_name_once_on_the_profile_page_and_signs_in_under_it(string typed, string signedIn)
    {
        HeadlessHost host = MenuVisit.First(game);
        host.Click("NameField");
        host.Type(typed);
        host.Step(2);
        host.Click("NextBtn");
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MainMenu"), 2));
        Assert.False(host.RunUntil(() => DialogShown, 3));

        Assert.Equal(signedIn, game.Engine.Settings.GetString(SavedKeys.PlayerName));
        Assert.Contains(game.Log, l => l.EndsWith("------- SignIn interactive", StringComparison.Ordinal));
        Assert.True(Games.IsAuthenticated);
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));
        Assert.Equal(signedIn, OwnNameOnTheBoard(host));
    }

    [Fact]
    public void A_driver_without_a_profile_name_is_asked_for_one_prefilled_with_Driver_and_Enter_signs_in_under_the_name_typed()
    {
        HeadlessHost host = ToDialog();
        Assert.Equal(DriverName.Default, Typed);

        Clear(host);
        host.Type("Sa");
        host.Type("ndy\u0007\u200B\uE000 J\tx");
        host.Step();
        Assert.Equal("Sandy Jx", Typed);
        host.Type(new string('z', 20));
        host.Step();
        Assert.Equal(SignInDialog.MaxNameLength, Typed.Length);
        for (int i = 0; i < SignInDialog.MaxNameLength - "Sandy J".Length; i++)
            host.PressKey(Key.Backspace);
        Assert.Equal("Sandy J", Typed);

        host.PressKey(Key.Enter);
        host.RunFor(1);
        Assert.False(DialogShown);
        Assert.True(Games.IsAuthenticated);
        Assert.Equal("true", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate));
        Assert.Equal("Sandy J", OwnNameOnTheBoard(host));
    }

    /// <summary>
    /// A player who left the profile page without typing a name: the next run's dialog waits until the
    /// menu advert is closed, and suggests "Driver" rather than the profile's stand-in "PlayerName".
    /// </summary>
    [Fact]
    public void A_run_after_a_profile_left_unnamed_asks_once_the_menu_advert_is_closed_and_suggests_Driver()
    {
        var online = new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork);
        HeadlessHost host = game.Launch(online);
        host.RunFor(0.5);
        host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "SelectProfile"), 10));
        // A profile left unnamed holds the same text as its key, so one constant serves as both
        // the key and the expected value.
        Assert.Equal(SavedKeys.PlayerName, game.Engine.Settings.GetString(SavedKeys.PlayerName));

        host = game.Launch(online);
        // The wait ends at whichever comes first, so the next line proves that the advert came
        // before the dialog.
        Assert.True(host.RunUntil(() => DialogShown || MenuVisit.IsShown(game, "MenuAdPage"), 10));
        Assert.False(DialogShown);
        // RunUntil returns false when its time runs out. This wait shows that the dialog holds
        // back while the advert is open, and it also lasts until the close button has grown enough
        // to be clicked.
        Assert.False(host.RunUntil(() => DialogShown, MenuAdPage.CloseDelay + MenuAdPage.CloseGrowSeconds + 0.1));
        host.Click("MenuAdCloseBtn");
        Assert.True(host.RunUntil(() => DialogShown, 0.5));
        Assert.Equal(DriverName.Default, Typed);
        host.PressKey(Key.Enter);
        host.RunFor(1);
        Assert.Equal(DriverName.Default, OwnNameOnTheBoard(host));
    }

    /// <summary>Each way out but OK is a failed sign-in: the key stays unset, nothing is reported, and the next run asks again.</summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("SignInCancelBtn")]
    [InlineData("SignInCloseBtn")]
    public void Cancelling_is_a_failed_sign_in_and_the_next_run_asks_again(string way)
    {
        HeadlessHost host = ToDialog();
        if (way == "escape")
            host.PressKey(Key.Escape);
        else
            host.Click(way);
        host.RunFor(1);

        Assert.False(DialogShown);
        // The back key closed the dialog and nothing under it: no exit page, no web view.
        Assert.False(ExitPopUp.instance!.isNativeExtiOpened);
        Assert.False(WebViewController.instance!.showExitView);
        Assert.False(Games.IsAuthenticated);
        Assert.Equal("false", game.Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate, "false"));
        Assert.Contains(game.Log, l => l.EndsWith("------- sign-in cancelled", StringComparison.Ordinal));
        // A cancelled sign-in is not repeated within the same run, even when the automatic check
        // is called again.
        Games.CheckAutoSignIn();
        host.RunFor(1);
        Assert.False(DialogShown);

        // A new launch clears that refusal, because the settings hold no successful sign-in.
        host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => DialogShown, 10));
        Assert.Contains(game.Log, l => l.EndsWith("------- SignIn interactive", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_name_is_no_answer_and_the_dialog_stays()
    {
        HeadlessHost host = ToDialog();
        Clear(host);
        host.Type("   ");
        host.Step();
        host.PressKey(Key.Enter);
        host.Click("SignInOkBtn");
        host.RunFor(1);
        Assert.True(DialogShown);
        Assert.False(Games.IsAuthenticated);

        host.Type("Bo");
        host.Step();
        host.Click("SignInOkBtn");
        host.RunFor(1);
        Assert.False(DialogShown);
        Assert.Equal("Bo", OwnNameOnTheBoard(host)?.Trim());
    }

    /// <summary>Online, the notification scheduler registers the installation before the first menu; the first sign-in then renames that player to the profile's name, without asking again.</summary>
    [Fact]
    public void A_player_registered_before_the_first_menu_is_renamed_to_the_profiles_name()
    {
        HeadlessHost host = game.Launch(new FixedPlatform(NetworkReachability.ViaLocalAreaNetwork));
        host.RunFor(0.5);
        host.Click("ClaimBtn");
        Assert.True(host.RunUntil(() => game.Log.Any(l => l.Contains(" posted, due ", StringComparison.Ordinal)), 10));
        Assert.True(game.Engine.Online.Players.IsSignedIn);
        Assert.True(host.RunUntil(() => MenuVisit.IsShown(game, "MenuAdCloseBtn"), 10));
        host.RunFor(MenuAdPage.CloseDelay + MenuAdPage.CloseGrowSeconds + 0.1);
        host.Click("MenuAdCloseBtn");
        Assert.False(MenuVisit.IsShown(game, "MenuAdPage"));
        host.Click("NameField");
        host.Type("Kim");
        host.Step(2);
        host.Click("NextBtn");
        Assert.False(host.RunUntil(() => DialogShown, 3));

        Assert.True(Games.IsAuthenticated);
        Assert.Contains(game.Log, l => l.EndsWith("------- player renamed Kim", StringComparison.Ordinal));
        Assert.Equal("Kim", OwnNameOnTheBoard(host));
    }

    public void Dispose() => game.Dispose();
}
