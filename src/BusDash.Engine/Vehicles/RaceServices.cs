using BusDash.Engine.Core;

namespace BusDash.Engine.Vehicles;

// What the vehicle layer asks of the race its vehicles are in. A race registers its answers on its
// scene's services (Scene.Services); each vehicle, driver, camera and set of controls looks them up on
// its own scene every time it needs them. A scene with none of them drives with the defaults given
// below.

/// <summary>The race's rules for the vehicles in it. Without them nothing halts or stops and nothing pushes.</summary>
public interface IRaceRules
{
    /// <summary>Whether <paramref name="vehicle"/> must stand with its brakes on (for example while the race is paused or over).</summary>
    bool IsHalted(VehicleController vehicle);

    /// <summary>A force in newtons that <paramref name="vehicle"/> adds along its heading each physics step, after its engine.</summary>
    float ExtraForwardForce(VehicleController vehicle);

    /// <summary>Whether <paramref name="driver"/> must stand (for example once the rival has finished); asked only of drivers with <see cref="AIDriver.HaltsWithRace"/>.</summary>
    bool IsStopped(AIDriver driver);
}

/// <summary>What a <see cref="FollowCamera"/> without a target of its own follows. Without it such a camera stays where it is.</summary>
public interface ICameraTargetSource
{
    /// <summary>The object to follow, or null while there is none yet.</summary>
    Transform? CameraTarget { get; }
}

/// <summary>The vehicle the player drives: what <see cref="DrivingControls"/> without a vehicle of their own take. Without it they drive nothing.</summary>
public interface IPlayerVehicleSource
{
    /// <summary>The player's vehicle, or null while there is none yet.</summary>
    VehicleController? PlayerVehicle { get; }
}
