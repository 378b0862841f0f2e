/*
 * Walks the menu as a player would: first visit and profile, the play modes, sound settings, the
 * store and the way back from a race. MenuVisit supplies a first or a returning visit, and ToRace
 * continues into level 1. The sound tests follow one saved value, IsPlayingSound, through the
 * settings page, a race and a relaunch, and compare it with the listener volume and the static
 * switch. The saved value must be written before a launch to count in it.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Pages;
using BusDash.Kit.Sound;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// Every page listed here must be off on a first visit; with SelectProfile added, a returning
    /// visit must show exactly one of them.
    /// </summary>
    private static readonly string[] HiddenPages = ["MainMenu", "UpgradePage", "LevelSelectionPage", "StorePage", "SelectMultiLevel", "MultiPlayerPage", "SettingPage"];

    /// <summary>
    /// The balance a returning player starts from, before a test adds coins.
    /// </summary>
    private const int GiftCoins = Framework.AdSetup.WelcomeGiftReward;

    private readonly GameRunner game = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private Label SettingsLabel() => game.Engine.Find("SoundText")!.GetComponent<Label>()!;

    private Label RaceToggle() => game.Engine.Find("SoundToggleText")!.GetComponent<Label>()!;

    /// <summary>A later visit to the main menu with the sound switch saved as <paramref name="saved"/> in the run before.</summary>
    private HeadlessHost ReturningWithSound(string saved)
    {
        // The first visit is only there to provide the preferences; the switch saved after it is
        // read by the launch below.
        MenuVisit.First(game);
        GameRun.Prefs.SetString("IsPlayingSound", saved);
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        Assert.True(host.RunUntil(() => Shown("MainMenu"), 9));
        // The sign-in question has to be answered before the menu's buttons are used.
        MenuVisit.AnswerSignIn(game, host);
        return host;
    }

    /// <summary>From the main menu into a single-player race of level 1, past its shield offer.</summary>
    private void ToRace(HeadlessHost host)
    {
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.Click("SelectBusBtn");
        // Gives the scene change a few frames before the active scene is checked.
        host.Step(3);
        Assert.Equal("Theme_1", game.Engine.Scenes.ActiveScene.Name);
        // Lets the shield offer pass, so that the race's own buttons can be clicked.
        host.RunFor(4.2);
    }

    [Fact]
    public void The_first_visit_opens_the_profile_page_alone_and_marks_the_visit()
    {
        MenuVisit.First(game);

        Assert.True(Shown("SelectProfile"));
        Assert.All(HiddenPages, page => Assert.False(Shown(page), page));
        Assert.Equal("true", GameRun.Prefs.GetString("isFirstTime"));
        // A placeholder is saved as the name until the player has typed a usable one.
        Assert.Equal("PlayerName", GameRun.Prefs.GetString("PlayerName"));
    }

    [Fact]
    public void A_name_needs_two_characters_before_it_is_saved_and_the_next_button_shows()
    {
        HeadlessHost host = MenuVisit.First(game);
        // One letter changes nothing; from the second on, the save follows each edit. Backspace
        // and "m" turn "Sa" into "Sm" without a further confirmation.
        host.Click("NameField");
        host.Type("S");
        host.Step(2);
        Assert.False(Shown("NextBtn"));
        Assert.Equal("PlayerName", GameRun.Prefs.GetString("PlayerName"));

        host.Type("a");
        host.Step(2);
        Assert.True(Shown("NextBtn"));
        Assert.Equal("Sa", GameRun.Prefs.GetString("PlayerName"));

        host.PressKey(Key.Backspace);
        host.Type("m");
        host.Step();
        Assert.Equal("Sm", GameRun.Prefs.GetString("PlayerName"));

        host.Click("NextBtn");
        Assert.True(Shown("MainMenu"));
        Assert.False(Shown("SelectProfile"));
    }

    [Fact]
    public void A_second_picture_tap_within_half_a_second_is_ignored()
    {
        HeadlessHost host = MenuVisit.First(game);
        host.Click("Pic3");
        host.Click("Pic1");
        Assert.Equal(3, SelectProfile.SelectPicNum);
        // A second is enough for the growth to 1.5 to finish and for the half-second pause between
        // taps to run out, so the next tap counts.
        host.RunFor(1);
        Assert.Equal(1.5f, game.Engine.Find("Pic3")!.Transform.LocalScale.X, 3);

        host.Click("Pic1");
        host.RunFor(1);
        Assert.Equal(1, SelectProfile.SelectPicNum);
        Assert.Equal((1.5f, 1f), (game.Engine.Find("Pic1")!.Transform.LocalScale.X, game.Engine.Find("Pic3")!.Transform.LocalScale.X));
    }

    [Theory]
    [InlineData("SinglePlayerBtn")]
    [InlineData("TimeTrialBtn")]
    public void Single_player_and_time_trial_lead_to_the_same_level_page(string button)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        // Starts from the opposite value, so the check below proves that the button set it.
        SceneHandover.isSinglePlayer = false;
        host.Click(button);

        Assert.True(Shown("LevelSelectionPage"));
        Assert.False(Shown("MainMenu"));
        Assert.True(SceneHandover.isSinglePlayer);
        Assert.True(SoundManager.staticscript_soundMgr!.audio_levelSelection!.IsPlaying);
        Assert.False(SoundManager.staticscript_soundMgr.audio_menu!.IsPlaying);
    }

    [Theory]
    [InlineData(false, true, "MainMenu")]
    [InlineData(true, true, "LevelSelectionPage")]
    [InlineData(true, false, "SelectMultiLevel")]
    public void A_returning_visit_opens_the_page_its_way_back_asks_for(bool fromLevelComplete, bool singlePlayer, string page)
    {
        // The flags are set before the menu loads. Coming from a finished level leads to the level
        // page in single player and to the stake choice otherwise; without it the main menu opens.
        MenuVisit.Returning(game, () => (SceneHandover.IsFromLevelCom, SceneHandover.isSinglePlayer) = (fromLevelComplete, singlePlayer));

        Assert.True(Shown(page));
        // Applies Shown to each name and fails unless exactly one page is open.
        Assert.Single(HiddenPages.Append("SelectProfile"), Shown);
    }

    [Fact]
    public void Menu_music_plays_on_arrival_and_the_coin_label_follows_the_balance_within_a_frame()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        Assert.True(SoundManager.staticscript_soundMgr!.audio_menu!.IsPlaying);

        StoreManager.ADDCOINS(123);
        host.Step();
        Assert.Equal((GiftCoins + 123).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Engine.Find("CoinsText")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_saved_sound_switch_off_is_in_force_from_the_launch_and_a_press_on_the_settings_page_turns_it_back_on()
    {
        HeadlessHost host = ReturningWithSound("false");
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
        Assert.False(StaticVAriables.sv_bsound);

        host.Click("SettingsBtn");
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
        // The label names what a press will do, not the present state: it reads SOUND ON while the
        // sound is off.
        Assert.Equal("SOUND ON", SettingsLabel().Text);

        host.Click("SoundBtn");
        Assert.Equal(1f, game.Engine.Audio.ListenerVolume);
        Assert.Equal("SOUND OFF", SettingsLabel().Text);
        Assert.Equal("true", GameRun.Prefs.GetString("IsPlayingSound"));
        Assert.True(StaticVAriables.sv_bsound);
    }

    /// <summary>The choice of the settings page, pressed <paramref name="presses"/> times from sound on, lasts through a race, the menu after it and the next launch.</summary>
    [Theory]
    [InlineData(1, "false", 0f, "SOUND ON")]
    [InlineData(2, "true", 1f, "SOUND OFF")]
    public void What_the_settings_page_saved_is_what_plays_in_the_next_race_the_menu_after_it_and_the_next_launch(int presses, string saved, float volume, string raceToggle)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("SettingsBtn");
        // One press from sound on saves "false" and mutes; the second brings back "true" and full
        // volume.
        for (int i = 0; i < presses; i++)
            host.Click("SoundBtn");
        host.Click("SettingsCloseBtn");
        Assert.Equal(saved, GameRun.Prefs.GetString("IsPlayingSound"));

        ToRace(host);
        Assert.Equal((raceToggle, volume), (RaceToggle().Text, game.Engine.Audio.ListenerVolume));

        // Leaves the race by its pause page, so the menu is reached without a relaunch and the
        // volume must survive the scene change.
        host.Click("PauseBtn");
        host.Click("HomeBtn");
        host.Step(2);
        Assert.True(Shown("MainMenu"));
        Assert.Equal(volume, game.Engine.Audio.ListenerVolume);

        game.Launch(configHost: DeploymentSettings.NoHost);
        // The relaunch replaces the host, so the earlier variable is no longer the one to step.
        Assert.True(game.Host.RunUntil(() => Shown("MainMenu"), 9));
        Assert.Equal(volume, game.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData("true", "SOUND OFF", 1f)]
    [InlineData("false", "SOUND ON", 0f)]
    public void The_in_game_toggle_starts_from_the_saved_switch_at_every_launch_and_mutes_this_run_only(string saved, string label, float volume)
    {
        // Runs the whole way from a saved switch to a race, so that the second call can show what
        // a new launch restores.
        HeadlessHost Launch()
        {
            HeadlessHost host = ReturningWithSound(saved);
            ToRace(host);
            return host;
        }

        HeadlessHost host = Launch();
        Assert.Equal((label, volume), (RaceToggle().Text, game.Engine.Audio.ListenerVolume));
        Assert.True(SoundManager.staticscript_soundMgr!.audio_ingame!.IsPlaying);

        host.Click("SoundToggleBtn");
        // The toggle inverts the running state, for example volume 1 to 0 with the switch false,
        // but leaves the saved value alone. That is why the next launch is back at the saved label
        // and volume.
        Assert.Equal((volume == 0f, 1f - volume), (StaticVAriables.sv_bsound, game.Engine.Audio.ListenerVolume));
        Assert.Equal(saved, GameRun.Prefs.GetString("IsPlayingSound"));

        Launch();
        Assert.Equal((label, volume), (RaceToggle().Text, game.Engine.Audio.ListenerVolume));
    }

    [Fact]
    public void The_store_runs_its_attention_animations_in_turn_and_every_pack_adds_10000_coins()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        var running = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            host.Click("StoreBtn");
            // Finds the one animation enabled on this visit. Four visits give 0, 1, 2, 0, so the
            // turn moves on with each opening and wraps after the third.
            running.Add(Array.FindIndex(StorePage.Obj!.AllAnimators, a => a!.Enabled));
            Assert.Single(StorePage.Obj.AllAnimators, a => a!.Enabled);
            host.Click("StoreCloseBtn");
        }
        Assert.Equal([0, 1, 2, 0], running);

        int before = StoreManager.GET_COINS();
        host.Click("StoreBtn");
        host.Click("BuyBtn2");
        Assert.Equal(before + 10000, StoreManager.GET_COINS());
    }

    [Theory]
    [InlineData("SinglePlayerBtn", "Reach the finish")]
    [InlineData("TimeTrialBtn", "Beat the clock")]
    [InlineData("MultiPlayerBtn", "Challenge a driver")]
    public void Each_play_mode_card_says_what_its_race_is(string card, string line)
    {
        MenuVisit.Returning(game);

        // Searches below the card, since each card has a hint with the same name.
        Assert.Equal(line, game.Engine.Find(card)!.Transform.Find("HintStrip")!.Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
    }

    public void Dispose() => game.Dispose();
}
