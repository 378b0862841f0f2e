using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Race.Traffic;

/// <summary>
/// The start of one lane of a junction's cross street: while the player's bus is within reach of the
/// junction it sends a traffic car down the lane every <see cref="Period"/> seconds, never more than
/// <see cref="MaxCars"/> at once and never onto a car still standing at the start. Its cars leave the
/// street through a <see cref="CrossStreetEnd"/> near the far end.
/// </summary>
public sealed class CrossTraffic : Component
{
    /// <summary>The waypoint container of the lane, in driving order.</summary>
    public GameObject? Lane;

    public float Period = 6f;

    public int MaxCars = 2;

    public Vector3 Junction;

    /// <summary>How many times a car has come onto or left this lane, so a watcher can tell the frames in which one did.</summary>
    public int Changes { get; private set; }

    private readonly List<GameObject> cars = [];
    private int nextTemplate;

    /// <summary>Room the last car must have made at the start before the next one comes, metres.</summary>
    private const float StartRoom = 12f;

    public int Count => cars.Count;

    protected override void Start() => InvokeRepeating(nameof(Send), Period / 2, Period);

    public void Send()
    {
        if (Lane is null || IngameManager.Obj is not IngameManager race || race.AllAiTraffic.Length == 0 || cars.Count >= MaxCars
            || race._player is not Transform player || Vector3.Distance(player.Position, Junction) >= MovingAICar.WakeDistance)
            return;
        foreach (GameObject car in cars)
        {
            if (Vector3.Distance(CarOf(car).Transform.Position with { Y = 0 }, Transform.Position with { Y = 0 }) < StartRoom)
                return;
        }
        Transform template = race.AllAiTraffic[nextTemplate++ % race.AllAiTraffic.Length];
        MovingAICar? driver = template.ChildCount > 0 ? template.GetChild(0).GameObject.GetComponent<MovingAICar>() : null;
        GameObject? before = driver?.waypointContainer;
        if (driver is not null)
            (driver.waypointContainer, driver.EndWay, driver.Istwoway) = (Lane, false, false);
        GameObject copy = Engine.Instantiate(template.GameObject);
        if (driver is not null)
            driver.waypointContainer = before;
        copy.SetActive(true);
        copy.Transform.Position = Transform.Position;
        copy.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
        cars.Add(copy);
        Changes++;
    }

    /// <summary>Takes a car of this lane off the street; one of another lane is left alone.</summary>
    public bool Retire(GameObject car)
    {
        if (!cars.Remove(car))
            return false;
        Engine.Destroy(car);
        Changes++;
        return true;
    }

    private static GameObject CarOf(GameObject root) => root.Transform.ChildCount > 0 ? root.Transform.GetChild(0).GameObject : root;
}
