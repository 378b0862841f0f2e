using BusDash.Engine.Core;
using BusDash.Engine.Vehicles;
using BusDash.Kit;

namespace BusDash.Race;

/// <summary>
/// With --autopilot, an AI driver drives the player's bus: it takes over whenever the race would hand
/// the player the on-screen controls (at once in single player, after the countdown in multiplayer).
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Whether races of this run drive themselves. Set at launch.</summary>
    [ThreadStatic]
    public static bool IsOn;

    private AIDriver? driver;

    protected override void Start()
    {
        if (!IsOn || IngameManager.Obj?._player is not Transform bus)
            return;
        driver = bus.GameObject.AddComponent<AIDriver>();
        driver.waypointsContainer = Engine.Find("Waypoints_TRACK")?.GetComponent<WaypointContainer>();
        driver.maxSpeed = bus.GameObject.GetComponent<VehicleController>()?.maxspeed ?? driver.maxSpeed;
        // In a multiplayer race right of the centre line: clear of the rival keeping left, and of the cars in the right-hand lane.
        driver.LaneOffset = SceneHandover.isSinglePlayer ? 0 : 1.3f;
        driver.HaltsWithRace = false;
        driver.Enabled = SceneHandover.isSinglePlayer;
    }

    protected override void Update()
    {
        if (driver is null || IngameManager.Obj?.Controlls is not { ActiveSelf: true } controls)
            return;
        controls.SetActive(false);
        driver.Enabled = true;
    }
}
