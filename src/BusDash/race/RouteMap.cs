using BusDash.Engine.Core;
using BusDash.Engine.Vehicles;
using BusDash.Kit;

namespace BusDash.Race;

/// <summary>
/// The multiplayer progress bar: two markers slide from start to finish as the buses come along the
/// route. Progress is measured along the player's track, so on a winding route the bar, and the place
/// read from it, show who is ahead on the road rather than who is nearer the finish as the crow flies.
/// </summary>
public sealed class RouteMap : Component
{
    public GameObject? Bar_AI_car_1;
    public GameObject? Bar_Player_Car;
    public GameObject? GameFinish;
    public GameObject? Bar_Finish;
    public GameObject? Bar_Start;

    /// <summary>The rival's distance to the finish along the route at the start.</summary>
    public float Aicar_1_TotalDis;

    /// <summary>The player's distance to the finish along the route at the start.</summary>
    public float Player_TotalDis;

    private RouteProgress? playerRoute, rivalRoute;
    private float finishAlong;

    /// <summary>Metres along the route the player's bus has come; 0 until the bar has found the buses.</summary>
    public float PlayerAlong { get; private set; }

    /// <summary>Metres along the route the rival's bus has come; 0 until the bar has found the buses.</summary>
    public float RivalAlong { get; private set; }

    protected override void Awake()
    {
        if (SceneHandover.isSinglePlayer)
            GameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (!SceneHandover.isSinglePlayer)
            Invoke(nameof(init), 0.2f);
    }

    public void init()
    {
        Bar_AI_car_1 ??= Engine.Find("AI_Car_Map_1");
        Bar_Player_Car ??= Engine.Find("Player_Car_Map");
        GameFinish ??= Engine.FindWithTag("Finish");
        IngameManager? race = IngameManager.Obj;
        if (GameFinish is null || race is null || Engine.Find("Waypoints_TRACK")?.GetComponent<WaypointContainer>() is not WaypointContainer track)
            return;
        finishAlong = new RouteProgress(track.waypoints).Along(GameFinish.Transform.Position);
        if (race._ai[0] is Transform rival)
        {
            rivalRoute = new RouteProgress(track.waypoints);
            RivalAlong = rivalRoute.Along(rival.Position);
            Aicar_1_TotalDis = finishAlong - RivalAlong;
        }
        if (race._player is Transform player)
        {
            playerRoute = new RouteProgress(track.waypoints);
            PlayerAlong = playerRoute.Along(player.Position);
            Player_TotalDis = finishAlong - PlayerAlong;
        }
    }

    protected override void Update()
    {
        IngameManager? race = IngameManager.Obj;
        if (SceneHandover.isSinglePlayer || playerRoute is null || rivalRoute is null || race?._player is not Transform player || race._ai[0] is not Transform rival
            || Aicar_1_TotalDis <= 0 || Player_TotalDis <= 0 || Bar_Start is null || Bar_Finish is null)
            return;
        (PlayerAlong, RivalAlong) = (playerRoute.Along(player.Position), rivalRoute.Along(rival.Position));
        Place(Bar_AI_car_1, 1 - (finishAlong - RivalAlong) / Aicar_1_TotalDis);
        Place(Bar_Player_Car, 1 - (finishAlong - PlayerAlong) / Player_TotalDis);
    }

    /// <summary>Puts a marker on the bar; a bus farther from the finish than it started stays on the start end.</summary>
    private void Place(GameObject? marker, float progress)
    {
        if (marker is null)
            return;
        // With the start at X -200 and the finish at 200, progress 0.75 gives -200 + 400 * 0.75 =
        // 100. Negative progress counts as 0.
        float x = Bar_Start!.Transform.LocalPosition.X + (Bar_Finish!.Transform.LocalPosition.X - Bar_Start.Transform.LocalPosition.X) * Math.Max(0, progress);
        marker.Transform.LocalPosition = marker.Transform.LocalPosition with { X = x };
    }
}
