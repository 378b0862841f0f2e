/*
 * Checks which follow button the main menu's social strip shows and where its rotation is stored,
 * in saved preferences that outlive a run. MenuWith brings up a returning player's menu with
 * chosen used marks and a chosen position; ShownButtons and Stored then read the outcome from the
 * scene and the preferences. Relaunch starts the same runner again, so the rotation carries on
 * from what the previous run saved. The settings page's follow buttons are pressed as well, to
 * show that they pay regardless of the used marks.
 */
using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Frontend;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The main menu's social strip: which network it offers, where the rotation stands, across runs and clicks.</summary>
public sealed class SocialStripTests : IDisposable
{
    private static readonly string[] UsedKeys = [SavedKeys.FacebookUsed, SavedKeys.YoutubeUsed, SavedKeys.TwitterUsed, SavedKeys.InstagramUsed];
    private static readonly string[] Buttons = ["FacebookBtn", "YoutubeBtn", "TwitterBtn", "InstagramBtn"];

    private readonly GameRunner game = new();

    private string[] ShownButtons => [.. Buttons.Where(name => MenuVisit.IsShown(game, name))];

    /// <summary>
    /// The default of -1 is no expected value in Cases, so a missing key cannot pass for a stored
    /// position.
    /// </summary>
    private static int Stored => GameRun.Prefs.GetInt(SavedKeys.ScocialBtnType, -1);

    private HeadlessHost MenuWith(string used, int stored)
    {
        return MenuVisit.Returning(game, () =>
        {
            // All four marks are written, True or False, so nothing is left to a default: "YTI"
            // marks indexes 1 to 3 as used and writes False for Facebook.
            for (int i = 0; i < UsedKeys.Length; i++)
                GameRun.Prefs.SetString(UsedKeys[i], used.Contains("FYTI"[i], StringComparison.Ordinal) ? SavedKeys.True : SavedKeys.False);
            GameRun.Prefs.SetInt(SavedKeys.ScocialBtnType, stored);
        });
    }

    /// <summary>
    /// Columns: used letters, stored position, button shown, position stored afterwards. The search
    /// starts at the stored index, skips used networks, wraps at the end, and stores the found
    /// index plus one: "YTI" from 2 passes Twitter, Instagram and wraps to Facebook, storing 1.
    /// Positions 4, 9 and -2 start over at Facebook; with all four used the position stays at 2.
    /// </summary>
    public static TheoryData<string, int, string?, int> Cases => new()
    {
        { "", 0, "FacebookBtn", 1 },
        { "", 1, "YoutubeBtn", 2 },
        { "F", 0, "YoutubeBtn", 2 },
        { "", 3, "InstagramBtn", 4 },
        { "", 4, "FacebookBtn", 1 },
        { "", 9, "FacebookBtn", 1 },
        { "", -2, "FacebookBtn", 1 },
        { "FYT", 0, "InstagramBtn", 4 },
        { "YTI", 2, "FacebookBtn", 1 },
        { "FYTI", 2, null, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strip_offers_the_next_network_not_yet_followed_from_the_stored_position(string used, int stored, string? shown, int storedAfter)
    {
        MenuWith(used, stored);

        Assert.Equal(shown is null ? [] : [shown], ShownButtons);
        Assert.Equal(storedAfter, Stored);
        Assert.Equal(shown is not null, SocialBtnsController.instance!.IsFoundPossibility);
    }

    [Fact]
    public void Following_marks_the_network_pays_later_and_the_rotation_goes_on_in_the_next_runs()
    {
        HeadlessHost host = MenuWith("", 0);
        Assert.Equal(["FacebookBtn"], ShownButtons);
        Assert.Equal(MenuScene.FollowRewardCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Engine.Find("FacebookBtn")!.Transform.Find("Coins")!.GameObject.GetComponent<Label>()!.Text);
        // Read before the click, because the coins arrive only after SocialCoinsDelay; the extra
        // 0.2 seconds below carries the run past that moment.
        int before = StoreManager.GET_COINS();

        host.Click("FacebookBtn");
        Assert.Equal(SavedKeys.True, GameRun.Prefs.GetString(SavedKeys.FacebookUsed));
        Assert.Equal([BusDash.Framework.AdManager.instance!.FacebookLink], ((FixedPlatform)game.Engine.Platform).Opened);
        Assert.Equal(["YoutubeBtn"], ShownButtons);
        host.RunFor(BusDash.Framework.AdManager.SocialCoinsDelay + 0.2);
        Assert.Equal(before + MenuScene.FollowRewardCoins, StoreManager.GET_COINS());

        string[] offered = [.. Enumerable.Range(0, 4).Select(_ => Relaunch())];
        // The first run offered Facebook and then YouTube, so the next begins at Twitter. After
        // Instagram the rotation wraps, skips the used Facebook and reaches YouTube, then Twitter
        // at index 2, which leaves 3 stored.
        Assert.Equal(["TwitterBtn", "InstagramBtn", "YoutubeBtn", "TwitterBtn"], offered);
        Assert.Equal(3, Stored);
    }

    /// <summary>The settings page's single-purpose buttons: each opens its network's page and pays at every press, whether or not the network was followed.</summary>
    [Theory]
    [InlineData("FBLikeBtn", "FacebookLink", "FacebookUsed")]
    [InlineData("YoutubeSubscribeBtn", "YoutubeLink", "YoutubeUsed")]
    [InlineData("TwitterFollowBtn", "TwitterLink", "TwitterUsed")]
    [InlineData("InstagramFollowBtn", "InstagramLink", "InstagramUsed")]
    public void A_follow_button_of_the_settings_page_pays_again_at_every_press(string button, string link, string usedKey)
    {
        HeadlessHost host = MenuWith("FYTI", 0);
        host.Click("SettingsBtn");
        host.RunFor(0.5);
        int before = StoreManager.GET_COINS();

        // Both presses fall within one payment delay, so the doubled reward below shows that the
        // second neither replaces nor cancels the first.
        host.Click(button);
        host.Click(button);
        host.RunFor(BusDash.Framework.AdManager.SocialCoinsDelay + 0.2);

        // Attribute arguments must be constants, so the row carries the field's name and
        // reflection reads its value; renaming a link field breaks this at run time, not at
        // compile time.
        string address = (string)typeof(BusDash.Framework.AdManager).GetField(link)!.GetValue(BusDash.Framework.AdManager.instance)!;
        Assert.Equal([address, address], ((FixedPlatform)game.Engine.Platform).Opened);
        Assert.Equal(before + 2 * MenuScene.SingleButtonRewardCoins, StoreManager.GET_COINS());
        Assert.Equal(SavedKeys.True, GameRun.Prefs.GetString(usedKey));
        Assert.Empty(ShownButtons);
    }

    private string Relaunch()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        host.Step(2);
        // Fails unless exactly one button is shown, and hands back its name.
        return Assert.Single(ShownButtons);
    }

    public void Dispose() => game.Dispose();
}
