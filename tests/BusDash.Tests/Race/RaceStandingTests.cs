/*
 * Checks what a multiplayer race tells the player about the standing: the markers on the route
 * map, the place label and the banner for the rival's finish. PutPlayer sets the gap between the
 * buses by distance along the route, and the tests then compare the centres of the markers on
 * screen with the text of the place label. The last test enters through the menu's stake race
 * instead of the command line, because the lobby there is what draws the rival's name.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Physics;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>A multiplayer race says how it stands: both buses on the route map, the player's place, and the rival's finish.</summary>
public sealed class RaceStandingTests : IDisposable
{
    private readonly GameRunner game = new();

    private static IngameManager Manager => IngameManager.Obj!;

    private string Text(string name) => game.Engine.Find(name)!.GetComponent<Label>()!.Text;

    private bool Shown(string name) => game.Engine.Find(name) is not null;

    /// <summary>
    /// Throws if the object is missing or has no rectangle, so a marker that is not laid out fails
    /// the test.
    /// </summary>
    private RectF Rect(string name) => UiTree.RectOf(game.Engine.Find(name)!, game.Engine.Ui.WindowSize)!.Value;

    /// <summary>
    /// Markers move to the right as a bus gets further along the route, so comparing centres tells
    /// who leads.
    /// </summary>
    private float MarkerX(string name) => Rect(name).Center.X;

    /// <summary>Puts the player's bus <paramref name="ahead"/> metres along the route from the rival (behind it when negative), standing in its lane.</summary>
    private void PutPlayer(HeadlessHost host, float ahead)
    {
        // Turns the rival's position into a distance along the route, adds the wanted gap and
        // converts the sum back into a point and a heading. With the rival at 200, a gap of -25
        // puts the player at 175, facing along the road.
        TrackPath path = LevelLoader.Load(SceneHandover.CurrentLevel).Path;
        float lane = LevelBuilder.Lane(LevelLoader.Load(SceneHandover.CurrentLevel).File.RoadWidth / 2);
        (Vector3 at, float yaw) = path.At(RoutePlaces.Along(path, Manager._ai[0]!.Position) + ahead, lane);
        Transform bus = Manager._player!;
        (bus.Position, bus.Yaw) = (at, yaw);
        // Removes the speed the bus had before the move, which would otherwise carry it away from
        // the chosen gap. The two steps then let the place and the markers catch up.
        bus.GameObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.Step(2);
    }

    [Fact]
    public void Both_buses_have_their_own_labelled_markers_and_the_place_follows_who_is_further_along_the_route()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        (Image you, Image rival) = (game.Engine.Find("Player_Car_Map")!.GetComponent<Image>()!, game.Engine.Find("AI_Car_Map_1")!.GetComponent<Image>()!);
        Assert.NotEqual(you.Color, rival.Color);
        Assert.Equal((GameScene.PlayerMarkerLabel, GameScene.RivalMarkerLabel), (Text("Player_Car_MapText"), Text("AI_Car_Map_1Text")));
        float start = Rect("Bar_Start").Center.X;
        Assert.Equal(start, MarkerX("Player_Car_Map"), 1);
        Assert.Equal(start, MarkerX("AI_Car_Map_1"), 1);
        // Tests marker against marker, label against label and both mixed pairs. An intersection
        // without width or height passes, so rectangles may touch at their edges.
        foreach ((string a, string b) in new[] { ("Player_Car_Map", "AI_Car_Map_1"), ("Player_Car_MapLabel", "AI_Car_Map_1Label"), ("Player_Car_Map", "AI_Car_Map_1Label"), ("Player_Car_MapLabel", "AI_Car_Map_1") })
            Assert.True(Rect(a).Intersect(Rect(b)) is not { Width: > 0, Height: > 0 }, $"{a} at {Rect(a)} and {b} at {Rect(b)} overlap while the buses are level");
        // While the buses stand level, the tie goes to the player.
        Assert.Equal(RacePlace.First, Text("PlaceText"));

        // The player waits at the start while the rival drives off.
        host.RunFor(6);
        Assert.Equal(RacePlace.Second, Text("PlaceText"));
        Assert.True(MarkerX("AI_Car_Map_1") > MarkerX("Player_Car_Map") + 5, "the rival's marker is not ahead");

        // The sign changes from row to row, so the place has to change each time and a label left
        // over from the row before cannot pass.
        foreach ((float ahead, string place) in new[] { (30f, RacePlace.First), (-25f, RacePlace.Second), (12f, RacePlace.First) })
        {
            PutPlayer(host, ahead);
            Assert.Equal(place, Text("PlaceText"));
            Assert.Equal(ahead > 0, MarkerX("Player_Car_Map") > MarkerX("AI_Car_Map_1"));
        }
    }

    /// <summary>Each row: whether the rival reaches the finish before the player or after.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rivals_finish_first_shows_a_banner_for_a_few_seconds_and_the_race_goes_on_until_the_player_finishes(bool rivalFirst)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1, multiplayer: true);
        Assert.False(Shown("RivalFinished"));
        if (!rivalFirst)
            RaceStart.IntoFinish(host, Manager._player!);
        RaceStart.IntoFinish(host, Manager._ai[0]!);

        Assert.Equal(rivalFirst, Shown("RivalFinished"));
        // The player has already won in this row, so a rival arriving second brings no banner and
        // there is no race left to follow.
        if (!rivalFirst)
        {
            Assert.Equal("RACE WIN", Text("RaceTitle"));
            return;
        }
        Assert.True(UIManager.Obj!.isAiReached);
        Assert.Equal("RIVAL FINISHED", Text("RivalFinishedTitle"));
        Assert.Equal(RacePlace.Second, Text("PlaceText"));

        // Still racing: no result page, the controls up, and the bus drives on.
        Vector3 from = Manager._player!.Position;
        // Scheduled from the host's current time so that the throttle is down during the seconds
        // run next.
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, "Up 2"));
        host.RunFor(2);
        Assert.False(Shown("LevelCompletePage") || Shown("LevelFailPage"));
        Assert.True(Shown("Controlls"));
        Assert.True(Vector3.Distance(from, Manager._player.Position) > 3, "the player's bus did not drive on");
        Assert.True(Shown("RivalFinished"));

        // Two seconds of the banner's time are already spent, so this ends 0.1 seconds past its
        // length, just after it should have gone.
        host.RunFor(RivalFinishedBanner.ShowSeconds - 2 + 0.1);
        Assert.False(Shown("RivalFinished"));
        Assert.False(Shown("LevelCompletePage"));

        // The banner decided nothing by itself; the result comes now, and second place is a loss.
        RaceStart.IntoFinish(host, Manager._player);
        Assert.Equal("RACE LOST", Text("RaceTitle"));
        Assert.False(Shown("RivalFinished"));
    }

    [Fact]
    public void The_rivals_marker_carries_the_name_the_lobby_drew()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        StoreManager.SET_COINS(2500);
        host.Click("StakeRaceBtn");
        host.Click("GoldBtn");
        host.Click("SelectBusBtn");
        // The label is empty until the lobby has drawn a rival. The name is copied at once because
        // the race scene loads shortly afterwards and replaces the menu.
        Assert.True(host.RunUntil(() => Text("AiName").Length > 0, 4));
        string drawn = Text("AiName");
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Theme_1", 3));
        host.RunFor(1);
        Assert.Equal(drawn, Text("AI_Car_Map_1Text"));
        Assert.Equal(GameScene.PlayerMarkerLabel, Text("Player_Car_MapText"));
    }

    public void Dispose() => game.Dispose();
}
