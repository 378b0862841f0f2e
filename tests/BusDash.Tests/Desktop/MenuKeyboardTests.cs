/*
 * Drives the menus with key presses alone and follows the focus by the name of the focused button.
 * `TabRound` collects one full cycle of Tab, which is compared with the order the UI reports; the
 * arrow test then walks by position and opens a page over the menu. Enter is checked by the page
 * that appears or goes, not by the focus.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Kit.Motion;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>The menus from the keyboard: Tab steps through the buttons in reading order, the arrows go by the layout, Enter presses.</summary>
public sealed class MenuKeyboardTests : IDisposable
{
    private readonly GameRunner game = new();

    private string? Focused => game.Engine.Ui.Focused?.GameObject.Name;

    /// <summary>The names Tab passes through, from the first press until it comes round again.</summary>
    private List<string> TabRound(HeadlessHost host)
    {
        var names = new List<string>();
        // The limit of 40 presses turns a focus that never returns to its first button into an
        // error listing the names, instead of an endless loop.
        for (int i = 0; i < 40; i++)
        {
            host.PressKey(Key.Tab);
            // The round ends on the first name seen again, which is not added twice, so the focus
            // is left on the first button.
            if (names.Count > 0 && Focused == names[0])
                return names;
            names.Add(Focused!);
        }
        throw new InvalidOperationException("Tab never came round: " + string.Join(", ", names));
    }

    [Fact]
    public void Tab_goes_through_the_main_menu_in_reading_order_and_Enter_presses_the_focused_button()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        Assert.False(game.Engine.Ui.FocusRingVisible);

        List<string> round = TabRound(host);
        // The round may hold other buttons as well, so the filter keeps these six and checks their
        // relative order; the next assertion compares the complete list.
        Assert.Equal(["SinglePlayerBtn", "TimeTrialBtn", "MultiPlayerBtn", "SettingsBtn", "StakeRaceBtn", "StoreBtn"],
            round.Where(n => n is "SinglePlayerBtn" or "TimeTrialBtn" or "MultiPlayerBtn" or "SettingsBtn" or "StakeRaceBtn" or "StoreBtn"));
        Assert.Equal(game.Engine.Ui.FocusOrder().Select(b => b.GameObject.Name), round);
        Assert.True(game.Engine.Ui.FocusRingVisible);

        // This loop ends because the round above has shown that Tab reaches TimeTrialBtn.
        while (Focused != "TimeTrialBtn")
            host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.True(MenuVisit.IsShown(game, "LevelSelectionPage"));
        Assert.False(MenuVisit.IsShown(game, "MainMenu"));
    }

    [Fact]
    public void The_arrows_follow_the_layout_and_a_page_on_top_takes_the_focus_to_its_own_buttons()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        while (Focused != "SinglePlayerBtn")
            host.PressKey(Key.Tab);
        // Arrows and Tab part ways here: Down from TimeTrialBtn goes to StakeRaceBtn, while in Tab
        // order MultiPlayerBtn comes before it.
        host.PressKey(Key.Right);
        Assert.Equal("TimeTrialBtn", Focused);
        host.PressKey(Key.Down);
        Assert.Equal("StakeRaceBtn", Focused);
        host.PressKey(Key.Left);
        Assert.Equal("SettingsBtn", Focused);

        host.PressKey(Key.Enter);
        Assert.True(MenuVisit.IsShown(game, "SettingPage"));
        // The page slides in, so the order is read after the slide's full time has passed.
        host.RunFor(PageMotion.SlideSeconds);
        Assert.Equal(["SettingsCloseBtn", "SoundBtn", "MoreGamesBtn", "MusicVolumeDownBtn", "MusicVolumeUpBtn", "EffectsVolumeDownBtn", "EffectsVolumeUpBtn",
            "FullScreenBtn", "FrameRateBtn", "KeyBindingsBtn", "FBLikeBtn", "YoutubeSubscribeBtn", "TwitterFollowBtn", "InstagramFollowBtn", "FBShareBtn"],
            game.Engine.Ui.FocusOrder().Select(b => b.GameObject.Name));
        // The focus was on SettingsBtn beneath the page; the first arrow must land on the new
        // page's first button and not on one of the menu's.
        host.PressKey(Key.Down);
        Assert.Equal("SettingsCloseBtn", Focused);
        host.PressKey(Key.Enter);
        Assert.False(MenuVisit.IsShown(game, "SettingPage"));
    }

    public void Dispose() => game.Dispose();
}
