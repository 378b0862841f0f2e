using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;

namespace BusDash.Engine.Vehicles;

/// <summary>The on-screen steering schemes; the numbers are the ones the race's toggle uses.</summary>
public enum SteeringScheme
{
    Buttons = 0,
    Tilt = 1,
    Wheel = 2,
}

/// <summary>
/// Turns the player's hands into a vehicle's inputs: the keys of the engine's bindings (by default the
/// arrows or WASD, Space for the hard brake), a gamepad (left stick, triggers) and the on-screen
/// controls of the chosen scheme: left and right buttons, or a steering wheel turned by dragging, plus
/// accelerate and brake pedals; those show only while the pointer is what the player last used, and a
/// hint of the keys takes their place otherwise. A tilt value
/// can be fed from outside; no scheme picks it by itself. Without a vehicle of their own they drive their
/// scene's <see cref="IPlayerVehicleSource.PlayerVehicle"/>.
/// </summary>
public sealed class DrivingControls : Component
{
    public const float WheelLock = 120f;
    private const float SteerRise = 3.5f;
    private const float SteerReturn = 6f;

    public VehicleController? Vehicle;
    public SteeringScheme Scheme = SteeringScheme.Wheel;
    public GameObject? ButtonsGroup;
    public GameObject? WheelGroup;
    public Button? LeftButton;
    public Button? RightButton;
    public Button? AccelerateButton;
    public Button? BrakeButton;
    public Button? SteeringWheel;

    /// <summary>A dot on the wheel's rim that shows how far it is turned.</summary>
    public Transform? WheelMarker;

    /// <summary>The on-screen controls as a whole: shown while the pointer (a mouse or a touch) drives, hidden while the keyboard or a gamepad does.</summary>
    public GameObject? TouchControls;

    /// <summary>Shown in the on-screen controls' place while they are hidden, with the keys (or the pad's controls) that drive.</summary>
    public GameObject? KeyHint;

    public Label? KeyHintText;
    public string KeyboardHint = "";
    public string GamepadHint = "";

    /// <summary>−1 … 1 from a tilt sensor.</summary>
    public float Tilt;

    private float keyboardSteer;
    private float wheelAngle;
    private float? grabAngle;

    /// <summary>The steering the controls gave last frame, −1 … 1.</summary>
    public float SteerValue { get; private set; }

    protected internal override void Update()
    {
        ShowFor(Engine.Input.LastDevice);
        ButtonsGroup?.SetActive(Scheme == SteeringScheme.Buttons);
        WheelGroup?.SetActive(Scheme == SteeringScheme.Wheel);
        if (Vehicle is null && Services.TryGet(out IPlayerVehicleSource? source))
            Vehicle = source.PlayerVehicle;
        if (Vehicle is null)
            return;
        InputState input = Engine.Input;
        float dt = Engine.Clock.UnscaledDeltaTime;

        KeyBindings bound = Engine.Bindings;
        float keys = (bound.IsDown(input, ControlAction.SteerRight) ? 1 : 0) - (bound.IsDown(input, ControlAction.SteerLeft) ? 1 : 0)
            + (Scheme == SteeringScheme.Buttons ? (Pressed(RightButton) ? 1 : 0) - (Pressed(LeftButton) ? 1 : 0) : 0);
        keyboardSteer = keys != 0
            ? Math.Clamp(keyboardSteer + keys * SteerRise * dt, -1, 1)
            : MathF.Sign(keyboardSteer) * MathF.Max(0, MathF.Abs(keyboardSteer) - SteerReturn * dt);
        float steer = keyboardSteer + input.Axis(GamepadAxis.LeftX) + WheelSteer(input, dt) + (Scheme == SteeringScheme.Tilt ? Tilt : 0);
        SteerValue = Math.Clamp(steer, -1, 1);

        float throttle = (bound.IsDown(input, ControlAction.Throttle) || Pressed(AccelerateButton) ? 1 : 0) + input.Axis(GamepadAxis.RightTrigger)
            - (bound.IsDown(input, ControlAction.Brake) || Pressed(BrakeButton) ? 1 : 0) - input.Axis(GamepadAxis.LeftTrigger);
        Vehicle.Steer = SteerValue;
        Vehicle.Throttle = Math.Clamp(throttle, -1, 1);
        Vehicle.Brake = bound.IsDown(input, ControlAction.Handbrake) ? 1 : 0;
    }

    private void ShowFor(InputDevice device)
    {
        bool touch = device == InputDevice.Pointer;
        TouchControls?.SetActive(touch);
        KeyHint?.SetActive(!touch);
        if (KeyHintText is not null && !touch)
            KeyHintText.Text = device == InputDevice.Gamepad ? GamepadHint : KeyboardHint;
    }

    private float WheelSteer(InputState input, float dt)
    {
        if (Scheme != SteeringScheme.Wheel || SteeringWheel is null)
            return 0;
        if (SteeringWheel.IsPressed && UiTree.RectOf(SteeringWheel.GameObject, Engine.Ui.WindowSize) is RectF rect)
        {
            Vector2 d = input.PointerPosition - rect.Center;
            float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            if (grabAngle is float start)
                wheelAngle = Math.Clamp(wheelAngle + Wrap(angle - start), -WheelLock, WheelLock);
            grabAngle = angle;
        }
        else
        {
            grabAngle = null;
            wheelAngle = MathF.Sign(wheelAngle) * MathF.Max(0, MathF.Abs(wheelAngle) - 400f * dt);
        }
        if (WheelMarker is not null)
        {
            float r = wheelAngle * MathF.PI / 180f;
            WheelMarker.LocalPosition = new Vector3(MathF.Sin(r) * 62f, MathF.Cos(r) * 62f, 0);
        }
        return wheelAngle / WheelLock;
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static bool Pressed(Button? button) => button is { IsPressed: true, IsActiveAndEnabled: true };
}
