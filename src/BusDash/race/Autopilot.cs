using BusDash.Platform;

namespace BusDash.Race;

/// <summary>With --autopilot, puts an AI driver on the player's bus once the race has made it, and hides the controls.</summary>
public sealed class Autopilot : Component
{
    /// <summary>Whether races of this run drive themselves. Set at launch.</summary>
    [ThreadStatic]
    public static bool IsOn;

    protected override void Start()
    {
        if (!IsOn || IngameManager.Obj?._player is not Transform bus)
            return;
        IngameManager.Obj.Controlls?.SetActive(false);
        AIDriver driver = bus.GameObject.AddComponent<AIDriver>();
        driver.waypointsContainer = Engine.Find("Waypoints_TRACK")?.GetComponent<WaypointContainer>();
        driver.maxSpeed = bus.GameObject.GetComponent<VehicleController>()?.maxspeed ?? driver.maxSpeed;
        driver.Enabled = false;
        driver.Enabled = true;
    }
}
