using BusDash.Engine.Core;
using BusDash.Engine.Vehicles;

namespace BusDash.Race;

/// <summary>
/// What the race tells the vehicles of its scene: every bus stands while the race is paused, complete
/// or failed; the shield pushes the player's bus; the rival stands once it has reached the finish; the
/// chase camera follows, and the driving controls and the speed readout take, the player's bus once
/// the race has made it. Registered on the race scene's services as the scene is built.
/// </summary>
public sealed class RaceRules : IRaceRules, ICameraTargetSource, IPlayerVehicleSource
{
    private readonly IngameManager race;
    private readonly UIManager hud;

    private RaceRules(IngameManager race, UIManager hud) => (this.race, this.hud) = (race, hud);

    /// <summary>Registers the rules of <paramref name="race"/> and <paramref name="hud"/> on <paramref name="scene"/> for each question they answer.</summary>
    public static RaceRules Register(Scene scene, IngameManager race, UIManager hud)
    {
        var rules = new RaceRules(race, hud);
        scene.Services.Register<IRaceRules>(rules);
        scene.Services.Register<ICameraTargetSource>(rules);
        scene.Services.Register<IPlayerVehicleSource>(rules);
        return rules;
    }

    public bool IsHalted(VehicleController vehicle) => hud.isGamePaused || hud.IsLevelComplete || hud.IsLevelFail;

    public float ExtraForwardForce(VehicleController vehicle) =>
        IngameManager.isShieldActivated && race._player is Transform player && vehicle.Transform == player ? IngameManager.ShieldForce : 0;

    public bool IsStopped(AIDriver driver) => hud.isAiReached;

    public Transform? CameraTarget => race._player;

    public VehicleController? PlayerVehicle => race._player?.GameObject.GetComponent<VehicleController>();
}
