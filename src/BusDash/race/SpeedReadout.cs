using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;

namespace BusDash.Race;

/// <summary>Shows the speed in km/h of the vehicle set on it, or else of its scene's player vehicle.</summary>
public sealed class SpeedReadout : Component
{
    public VehicleController? Vehicle;
    public Label? Text;

    private int shown = -1;

    protected override void LateUpdate()
    {
        if (Vehicle is null && Services.TryGet(out IPlayerVehicleSource? source))
            Vehicle = source.PlayerVehicle;
        if (Vehicle is null || Text is null)
            return;
        int kmh = (int)MathF.Round(Vehicle.SpeedKmh);
        if (kmh != shown)
            Text.Text = kmh.ToString(CultureInfo.InvariantCulture);
        shown = kmh;
    }
}
