using BusDash.Engine.Core;
using BusDash.Engine.Vehicles;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>
/// Lights a bus's tail lamps as brake lamps while its driver brakes: the brake held, or the throttle
/// pulled back while the bus still rolls forward (the BRAKE pedal and the down key do that).
/// </summary>
public sealed class BusBrakeLamps : Component
{
    /// <summary>Forward speed, m/s, above which pulling the throttle back counts as braking rather than reversing.</summary>
    private const float RollingForward = 0.5f;

    public VehicleController? Controller;
    public BrakeLight[] Lamps = [];

    private bool lit;

    protected override void Update()
    {
        if (Controller is null)
            return;
        bool braking = Controller.Brake > 0.05f || (Controller.Throttle < -0.05f && Controller.ForwardSpeed > RollingForward);
        if (braking == lit)
            return;
        lit = braking;
        foreach (BrakeLight lamp in Lamps)
            lamp.On = braking;
    }
}
