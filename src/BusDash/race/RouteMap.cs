using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Kit;

namespace BusDash.Race;

/// <summary>The multiplayer progress bar: two markers slide from start to finish as the buses close on the finish.</summary>
public sealed class RouteMap : Component
{
    public GameObject? Bar_AI_car_1;
    public GameObject? Bar_Player_Car;
    public GameObject? GameFinish;
    public GameObject? Bar_Finish;
    public GameObject? Bar_Start;
    public float Aicar_1_TotalDis;
    public float Player_TotalDis;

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
        if (GameFinish is null || race is null)
            return;
        Vector3 finish = GameFinish.Transform.Position;
        if (race._ai[0] is Transform rival)
            Aicar_1_TotalDis = Vector3.Distance(rival.Position, finish);
        if (race._player is Transform player)
            Player_TotalDis = Vector3.Distance(player.Position, finish);
    }

    protected override void Update()
    {
        IngameManager? race = IngameManager.Obj;
        if (SceneHandover.isSinglePlayer || GameFinish is null || race?._player is not Transform player || race._ai[0] is not Transform rival
            || Aicar_1_TotalDis <= 0 || Player_TotalDis <= 0 || Bar_Start is null || Bar_Finish is null)
            return;
        Vector3 finish = GameFinish.Transform.Position;
        Place(Bar_AI_car_1, 1 - Vector3.Distance(rival.Position, finish) / Aicar_1_TotalDis);
        Place(Bar_Player_Car, 1 - Vector3.Distance(player.Position, finish) / Player_TotalDis);
    }

    /// <summary>Puts a marker on the bar; a bus farther from the finish than it started stays on the start end.</summary>
    private void Place(GameObject? marker, float progress)
    {
        if (marker is null)
            return;
        float x = Bar_Start!.Transform.LocalPosition.X + (Bar_Finish!.Transform.LocalPosition.X - Bar_Start.Transform.LocalPosition.X) * Math.Max(0, progress);
        marker.Transform.LocalPosition = marker.Transform.LocalPosition with { X = x };
    }
}
