using System.Globalization;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>Shows a vehicle's speed in km/h.</summary>
public sealed class SpeedReadout : Component
{
    public VehicleController? Vehicle;
    public Label? Text;

    private int shown = -1;

    protected internal override void LateUpdate()
    {
        Vehicle ??= DrivingControls.FindVehicle?.Invoke();
        if (Vehicle is null || Text is null)
            return;
        int kmh = (int)MathF.Round(Vehicle.SpeedKmh);
        if (kmh != shown)
            Text.Text = kmh.ToString(CultureInfo.InvariantCulture);
        shown = kmh;
    }
}
