using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Frontend;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Sound;
using BusDash.Race;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

public sealed class GarageAndLobbyTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// Obj can be null while no garage page exists, so read this only after ToGarage.
    /// </summary>
    private static UpgradePage Garage => UpgradePage.Obj!;

    private HeadlessHost ToGarage(Action? beforeMenu = null)
    {
        HeadlessHost host = MenuVisit.Returning(game, beforeMenu);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        return host;
    }

    private void Next(HeadlessHost host, int times)
    {
        for (int i = 0; i < times; i++)
        {
            host.Click("GarageNextBtn");
            // Presses are ignored while a bus slides, so each one is followed by time to settle.
            // Without the wait the next press would be lost and the index would fall short.
            host.RunFor(0.55);
        }
    }

    /// <summary>
    /// Builds a new array at each read, so bars kept from one bus can be compared with those of a
    /// later one.
    /// </summary>
    private float[] Bars => [.. Garage.BusDetails.Select(b => b.FillAmount)];

    [Fact]
    public void A_fresh_garage_owns_the_first_bus_writes_every_key_and_hides_the_previous_button()
    {
        ToGarage();

        Assert.Equal("Unlock", GameRun.Prefs.GetString("Bike1"));
        // Range(2, 11) starts at 2 and has 11 numbers, so it covers Bike2 to Bike12.
        Assert.All(Enumerable.Range(2, 11), i => Assert.Equal("Lock", GameRun.Prefs.GetString("Bike" + i)));
        Assert.Equal(1, Garage.UnlockCount);
        Assert.False(MenuVisit.IsShown(game, "GaragePrevBtn"));
        Assert.False(MenuVisit.IsShown(game, "PriceTag"));
        Assert.False(MenuVisit.IsShown(game, "ShareBtn"));
        Assert.True(MenuVisit.IsShown(game, "Bus1"));
        Assert.Equal([0.4f, 0.5f, 0.8f, 0.3f], Bars);
    }

    [Fact]
    public void The_carousel_stops_at_both_ends_and_ignores_presses_while_it_slides()
    {
        HeadlessHost host = ToGarage();
        host.Click("GarageNextBtn");
        // This press falls into the slide begun by the first one, which is why the index below is
        // 1 and not 2.
        host.Click("GarageNextBtn");
        Assert.Equal(1, Garage.CurrentIndex);
        Assert.True(MenuVisit.IsShown(game, "GaragePrevBtn"));
        Assert.Equal("5000", Garage.PlayText!.Text);
        Assert.True(MenuVisit.IsShown(game, "PriceTag"));

        host.RunFor(0.55);
        // Nine more slides from index 1 give 10, the last bus but one, where the next button must
        // still show.
        Next(host, 9);
        Assert.Equal(10, Garage.CurrentIndex);
        Assert.True(MenuVisit.IsShown(game, "GarageNextBtn"));
        Next(host, 1);
        Assert.Equal(11, Garage.CurrentIndex);
        Assert.False(MenuVisit.IsShown(game, "GarageNextBtn"));
        Assert.True(MenuVisit.IsShown(game, "Bus12"));
        Assert.False(MenuVisit.IsShown(game, "Bus11"));

        // Going from 11 back to 0 takes eleven presses, and twelve is only a bound. The loop stops
        // when the previous button hides, as there is then nothing left to click.
        for (int i = 0; i < 12; i++)
        {
            host.Click("GaragePrevBtn");
            host.RunFor(0.55);
            if (!MenuVisit.IsShown(game, "GaragePrevBtn"))
                break;
        }
        Assert.Equal(0, Garage.CurrentIndex);
        Assert.True(MenuVisit.IsShown(game, "GarageNextBtn"));
    }

    [Fact]
    public void A_sliding_bus_comes_in_from_the_side_and_settles_on_its_place()
    {
        HeadlessHost host = ToGarage();
        host.Click("GarageNextBtn");
        Transform bus = game.Engine.Find("Bus2")!.Transform;
        // Right after the click the bus is still at least half a unit to the side, so a bus put
        // straight on its place would fail here.
        Assert.InRange(bus.LocalPosition.X, -1f, -0.5f);
        host.RunFor(0.6);
        Assert.Equal(0f, bus.LocalPosition.X, 3);
        Assert.Equal(UpgradePage.ShowRotation, bus.LocalEulerAngles);
    }

    [Fact]
    public void Buying_bus_3_with_exactly_its_price_owns_it_and_a_second_press_starts_the_race()
    {
        HeadlessHost host = ToGarage();
        Next(host, 3);
        // The amount is exactly the price of index 3, so the purchase must succeed and leave 0.
        // This catches a comparison that demands more coins than the price.
        StoreManager.SET_COINS(15000);

        host.Click("SelectBusBtn");
        Assert.Equal(0, StoreManager.GET_COINS());
        Assert.Equal("Unlock", GameRun.Prefs.GetString("Bike4"));
        Assert.Equal("PLAY", Garage.PlayText!.Text);
        Assert.False(MenuVisit.IsShown(game, "PriceTag"));
        Assert.Equal("Menu", game.Engine.Scenes.ActiveScene.Name);

        // The same button now starts the race, because the bus is owned and the label reads PLAY.
        host.Click("SelectBusBtn");
        host.Step(2);
        Assert.Equal(3, SceneHandover.CurrentBusNo);
        Assert.Equal("Theme_1", game.Engine.Scenes.ActiveScene.Name);

        host.RunFor(4.2);
        host.Click("PauseBtn");
        host.Click("HomeBtn");
        host.Step(2);
        Assert.True(MenuVisit.IsShown(game, "MainMenu"));
        // The race was left from its pause, so the clock must be back at full speed in the menu.
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_bus_the_player_cannot_afford_stays_locked()
    {
        HeadlessHost host = ToGarage();
        Next(host, 2);
        // Too little for index 2. The refused purchase must leave both the coins and the key as
        // they were.
        StoreManager.SET_COINS(9999);
        host.Click("SelectBusBtn");
        Assert.Equal((9999, "Lock"), (StoreManager.GET_COINS(), GameRun.Prefs.GetString("Bike3")));
    }

    /// <summary>
    /// The numbers in the name are indexes, not object numbers. The bars are read at index 6 and
    /// again at index 8, two slides later.
    /// </summary>
    [Fact]
    public void Buses_7_and_8_keep_the_stat_bars_of_bus_6()
    {
        HeadlessHost host = ToGarage();
        Next(host, 6);
        float[] six = Bars;
        Assert.Equal([0.5f, 0.8f, 0.5f, 0.6f], six);
        Next(host, 2);
        Assert.Equal(8, Garage.CurrentIndex);
        Assert.Equal(six, Bars);
    }

    [Fact]
    public void Share_to_unlock_grants_the_bus_three_seconds_later()
    {
        HeadlessHost host = ToGarage();
        Next(host, 1);
        Garage.ShareToUnlock();
        // The two waits bracket the three seconds: still locked at 2.9 s, unlocked by 3.1 s.
        host.RunFor(2.9);
        Assert.Equal("Lock", GameRun.Prefs.GetString("Bike2"));
        host.RunFor(0.2);
        Assert.Equal("Unlock", GameRun.Prefs.GetString("Bike2"));
    }

    [Fact]
    public void The_lobby_shows_both_drivers_reveals_the_rival_at_3_seconds_and_starts_the_race_at_4_5()
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", 1));
        GameRun.Prefs.SetString("PlayerName", "Sam");
        StoreManager.SET_COINS(2500);
        host.Click("StakeRaceBtn");
        host.Click("GoldBtn");
        host.Click("SelectBusBtn");
        double openedAt = host.Time;
        Label Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!;

        Assert.Equal(("SAM", "14", "2500", "2500", "5000"), (Text("PlayerName").Text, Text("PlayerRank").Text, Text("PlayerAmount").Text, Text("AiAmount").Text, Text("TotalBetAmount").Text));
        Assert.Equal(("", ""), (Text("AiName").Text, Text("AiRank").Text));
        Assert.False(MenuVisit.IsShown(game, "LetsRaceBtn"));
        Assert.True(SoundManager.staticscript_soundMgr!.audio_multi_shuffe!.IsPlaying);
        Assert.Same(Avatars.Players[0], game.Engine.Find("PlayerPic")!.GetComponent<Image>()!.Picture);

        host.RunUntil(() => Text("AiName").Text != "", 4);
        Assert.InRange(host.Time - openedAt, 2.95, 3.05);
        Assert.Contains(Text("AiName").Text, MultiPlayerPage.Obj!.AiNames.Select(n => n.ToUpperInvariant()));
        Assert.InRange(int.Parse(Text("AiRank").Text, CultureInfo.InvariantCulture), 1, 14);
        Assert.Contains(game.Engine.Find("AllAiPics")!.Transform.LocalPosition.Y, new[] { 0f, 200f, 400f, 600f, 800f });
        Assert.False(game.Engine.Find("AllAiPics")!.GetComponent<Animator>()!.Enabled);

        host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 2);
        Assert.InRange(host.Time - openedAt, 4.45, 4.55);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3.5)]
    public void Escape_in_the_lobby_opens_no_exit_question_and_the_race_starts_on_time_with_nothing_over_it(double pressedAt)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("MultiPlayerBtn");
        host.Click("SelectBusBtn");
        double openedAt = host.Time;
        Assert.True(MenuVisit.IsShown(game, "MultiPlayerPage"));
        host.RunFor(pressedAt);

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(ExitPopUp.instance!.isNativeExtiOpened);
        Assert.False(MenuVisit.IsShown(game, "ExitInNoNet"));
        Assert.True(MenuVisit.IsShown(game, "MultiPlayerPage"));

        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 5));
        Assert.InRange(host.Time - openedAt, 4.45, 4.55);
        host.RunFor(1);
        Assert.False(MenuVisit.IsShown(game, "ExitInNoNet"));
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(UIManager.Obj!.isGamePaused);
    }

    public void Dispose() => game.Dispose();
}
