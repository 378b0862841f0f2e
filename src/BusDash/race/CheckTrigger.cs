using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.Vehicles;
using BusDash.Kit;
using BusDash.Race.Levels;
using BusDash.Race.Pages;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>
/// One small component with a role by its object's tag: on the player's bus it counts collision
/// damage and shows the shield effect; on zones of the level it decides the race (finish, boost,
/// fail) or releases a scripted car.
/// </summary>
public sealed class CheckTrigger : Component
{
    /// <summary>The scripted car an "AI_CAR_TRIGGER" zone releases.</summary>
    public PathMover? AICar;
    public GameObject? Cube;
    public int Temp;
    public GameObject? ShieldEffect;

    protected override void Start()
    {
        HideShieldEffect();
        if (GameObject.Tag == "AI_CAR_TRIGGER" && GameObject.GetComponent<MeshRenderer>() is MeshRenderer mesh)
            mesh.Enabled = false;
    }

    public void ShowShieldEffect() => ShieldEffect?.SetActive(true);

    public void HideShieldEffect() => ShieldEffect?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        string own = GameObject.Tag, entering = other.GameObject.Tag;
        UIManager? hud = UIManager.Obj;
        if (own == "Finish" && entering == "Player")
        {
            if (!LevelCompletePage.IsAiFirst && !SceneHandover.isSinglePlayer)
                LevelCompletePage.IsPlayerFirst = true;
            hud?.ShowLevelComplete();
        }
        else if (own == "Finish" && entering == "AI" && !IsTrafficCar(other))
        {
            if (!LevelCompletePage.IsPlayerFirst && !SceneHandover.isSinglePlayer)
                LevelCompletePage.IsAiFirst = true;
            if (hud is not null)
                hud.isAiReached = true;
        }
        else if (own == "Booster" && entering == "Player")
        {
            if (IngameManager.Obj?._player?.GameObject.GetComponent<VehicleController>() is VehicleController bus)
                bus.boostInput = 1;
        }
        else if (own == "FailCube" && entering == "Player")
        {
            hud?.ShowLevelFail();
        }
        else if (own == "AI_CAR_TRIGGER" && entering == "Player" && AICar is not null)
        {
            if (GameObject.GetComponent<Collider>() is Collider zone)
                zone.Enabled = false;
            AICar.StartMove();
        }
    }

    /// <summary>
    /// A scrape along the street's edge runs over several of the boxes it is built of: a contact with one
    /// that begins within this many seconds of the last is the same hit.
    /// </summary>
    public const float ScrapeSeconds = 0.5f;

    private double lastEdgeContact = double.NegativeInfinity;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!SceneHandover.isSinglePlayer || GameObject.Tag != "Player" || IngameManager.Obj is not IngameManager race)
            return;
        if (collision.GameObject.Tag == StreetEdges.Tag)
        {
            double now = Engine.Clock.Time, last = lastEdgeContact;
            lastEdgeContact = now;
            if (now - last < ScrapeSeconds)
                return;
        }
        if (race.DamageAmount > 0)
            race.DamageAmount -= SceneHandover.CurrentLevel is 1 or 2 ? 10 : 20;
        race.CheckDamag(race.DamageAmount / 100f);
    }

    protected override void Update()
    {
        if (Cube is null || !Engine.Input.WasKeyPressed(Key.Z))
            return;
        Temp++;
        GameObject copy = Engine.Instantiate(Cube);
        copy.Name = "Cube_" + Temp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.Transform.Position = Transform.Position;
        copy.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
    }

    /// <summary>Town traffic shares the rival's tag but is not racing: a car that happens to drive through the finish neither wins the race nor stops it.</summary>
    private static bool IsTrafficCar(Collider other) => (other.AttachedRigidbody?.GameObject ?? other.GameObject).GetComponent<MovingAICar>() is not null;
}
