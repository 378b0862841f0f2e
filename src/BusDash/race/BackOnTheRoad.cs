using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Physics;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;

namespace BusDash.Race;

/// <summary>
/// Offers to put the player's bus back on its route once it has been stuck (hardly moving with the
/// throttle held), off the road or turned the wrong way for <see cref="Delay"/> seconds: a button with
/// a short prompt, and the R key, which the keyboard hint names while the offer is up. Taking it puts
/// the bus on the nearest point of the route's centre line, standing and facing along the route; the
/// race clock runs on all the while. The offer goes once the bus drives on along the road again.
/// </summary>
public sealed class BackOnTheRoad : Component
{
    /// <summary>
    /// Seconds of trouble before the offer: long enough to back off a wall, take a bend wide or turn the
    /// bus round by hand without being asked, short enough that a bus caught fast is not left waiting.
    /// </summary>
    public const float Delay = 3f;

    /// <summary>Slower than this, metres a second, with the throttle held, the bus is stuck.</summary>
    public const float StuckSpeed = 1f;

    /// <summary>Faster than this forwards, on the road and the right way round, the bus is going again.</summary>
    public const float GoingSpeed = 3f;

    /// <summary>Turned further than this from the route's heading, degrees, the bus faces the wrong way.</summary>
    public const float WrongWayAngle = 110f;

    public const string StuckText = "STUCK?", OffRoadText = "OFF THE ROAD?", WrongWayText = "WRONG WAY!";

    /// <summary>The offer: the prompt and the button that takes it.</summary>
    public GameObject? Offer;

    public Label? Prompt;

    /// <summary>The driving controls whose keyboard hint names the key while the offer is up.</summary>
    public DrivingControls? Controls;

    private string plainHint = "", resetHint = "";
    private float troubled;
    private RaceRoute? route;

    public bool IsOffered => Offer is { ActiveSelf: true };

    protected override void Start()
    {
        Offer?.SetActive(false);
        if (Controls is not null)
            (plainHint, resetHint) = (Controls.KeyboardHint, Controls.KeyboardHint + "     R  RESET");
    }

    protected override void Update()
    {
        UIManager? hud = UIManager.Obj;
        if (hud is null || hud.isGamePaused)
            return;
        if (hud.IsLevelComplete || hud.IsLevelFail || !Watch(out Transform bus, out VehicleController vehicle, out RaceRoute.Spot spot))
        {
            troubled = 0;
            Show(false, Prompt?.Text);
            return;
        }
        float speed = vehicle.ForwardSpeed;
        bool stuck = MathF.Abs(vehicle.Throttle) > 0.1f && MathF.Abs(speed) < StuckSpeed;
        bool off = spot.Off > route!.Reach;
        bool wrong = MathF.Abs(Turn(bus.Yaw, spot.Yaw)) > WrongWayAngle;
        if (stuck || off || wrong)
            troubled += Engine.Clock.DeltaTime;
        else if (speed > GoingSpeed)
            troubled = 0;
        Show(troubled >= Delay, off ? OffRoadText : wrong ? WrongWayText : stuck ? StuckText : Prompt?.Text);
        if (IsOffered && Engine.Input.WasKeyPressed(Key.R))
            PutBack();
    }

    /// <summary>Puts the bus on the nearest point of the route, standing and facing along it.</summary>
    public void PutBack()
    {
        if (!Watch(out Transform bus, out _, out RaceRoute.Spot spot))
            return;
        if (bus.GameObject.GetComponent<Rigidbody>() is Rigidbody body)
            body.Teleport(spot.Point with { Y = bus.Position.Y }, spot.Yaw);
        troubled = 0;
        Show(false, Prompt?.Text);
        Engine.Log.Info("------- PutBack: the bus is back on the road");
    }

    private bool Watch(out Transform bus, out VehicleController vehicle, out RaceRoute.Spot spot)
    {
        (bus, vehicle, spot) = (null!, null!, default);
        route ??= IngameManager.Obj?._level?.GetComponent<RaceRoute>();
        if (route is null || IngameManager.Obj?._player is not Transform player || player.GameObject.GetComponent<VehicleController>() is not VehicleController controller)
            return false;
        (bus, vehicle, spot) = (player, controller, route.Nearest(player.Position));
        return true;
    }

    private void Show(bool offered, string? prompt)
    {
        if (Prompt is not null && offered && !ReferenceEquals(Prompt.Text, prompt))
            Prompt.Text = prompt ?? "";
        if (offered == IsOffered)
            return;
        Offer?.SetActive(offered);
        if (Controls is not null)
            Controls.KeyboardHint = offered ? resetHint : plainHint;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/>, −180 … 180 degrees.</summary>
    private static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
