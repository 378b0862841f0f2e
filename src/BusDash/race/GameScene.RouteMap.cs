using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Race;

public static partial class GameScene
{
    public const string PlayerMarkerLabel = "YOU";

    /// <summary>The rival's label on the route map when no lobby drew a name for it (a race started from the command line).</summary>
    public const string RivalMarkerLabel = "RIVAL";

    private static readonly Color RivalColor = Color.Hex("#B388FF");

    /// <summary>
    /// The multiplayer race's standing along the top of the screen: the route map with the player's
    /// marker above the bar and the rival's below it, each labelled, so that neither hides the other
    /// when the buses are level; the player's place in the top left corner; and the banner that says
    /// the rival has finished, where the single-player timer would be.
    /// </summary>
    private static void BuildRouteMap(Transform hud)
    {
        Image bar = Corner(UiKit.Box(hud, "RouteMap", new Vector2(0, -144), new Vector2(520, 26), new Color(20, 22, 34, 200), 13), 0, 0.5f);
        RouteMap map = bar.GameObject.AddComponent<RouteMap>();
        map.Bar_Start = UiKit.Box(bar.Transform, "Bar_Start", new Vector2(-250, 0), new Vector2(8, 30), Color.White).GameObject;
        map.Bar_Finish = UiKit.Box(bar.Transform, "Bar_Finish", new Vector2(250, 0), new Vector2(8, 30), Palette.Danger).GameObject;
        Marker(bar.Transform, "Player_Car_Map", 1, Palette.Primary, PlayerMarkerLabel, 84);
        Marker(bar.Transform, "AI_Car_Map_1", -1, RivalColor, SceneHandover.RivalName ?? RivalMarkerLabel, 200);

        Image badge = Corner(UiKit.Box(hud, "PlaceBadge", new Vector2(100, -50), new Vector2(170, 80), new Color(20, 22, 34, 210), 24), -0.5f, 0.5f);
        UiKit.Text(badge.Transform, "PlaceCaption", "PLACE", new Vector2(0, 24), new Vector2(160, 24), 20, Palette.Glass);
        RacePlace place = badge.GameObject.AddComponent<RacePlace>();
        (place.Map, place.Text) = (map, UiKit.Text(badge.Transform, "PlaceText", RacePlace.First, new Vector2(0, -10), new Vector2(160, 52), 44, Palette.Coin));

        Image banner = Corner(UiKit.Box(hud, "RivalFinished", new Vector2(0, -46), new Vector2(560, 72), Palette.Danger.WithAlpha(0.92f), 22), 0, 0.5f);
        UiKit.Text(banner.Transform, "RivalFinishedTitle", "RIVAL FINISHED", new Vector2(0, 11), new Vector2(540, 44), 36, Color.White, shadow: true);
        UiKit.Text(banner.Transform, "RivalFinishedText", "Drive on to the finish line!", new Vector2(0, -21), new Vector2(540, 24), 20, Color.White);
        banner.GameObject.SetActive(false);
        bar.GameObject.AddComponent<RivalFinishedBanner>().Banner = banner.GameObject;
    }

    /// <summary>A bus's marker on the route map, on one side of the bar (<paramref name="side"/> 1: above, −1: below), with its label beyond it.</summary>
    private static void Marker(Transform bar, string name, int side, Color color, string label, float labelWidth)
    {
        Image dot = UiKit.Circle(bar, name, new Vector2(-250, side * 17), 30, color);
        (dot.OutlineColor, dot.OutlineWidth) = (Color.White, 3);
        Image tag = UiKit.Box(dot.Transform, name + "Label", new Vector2(0, side * 32), new Vector2(labelWidth, 28), new Color(20, 22, 34, 220), 14);
        UiKit.Text(tag.Transform, name + "Text", label, new Vector2(0, 1), new Vector2(labelWidth - 8, 28), 20, color);
    }
}
