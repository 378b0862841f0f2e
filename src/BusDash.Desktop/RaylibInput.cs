using System.Text;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using Raylib_cs;
using GamepadAxis = BusDash.Engine.Input.GamepadAxis;
using GamepadButton = BusDash.Engine.Input.GamepadButton;

namespace BusDash.Desktop;

/// <summary>Reads the mouse, the keyboard and the first gamepad through Raylib into the engine's input state.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyMap();

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] padButtons =
    [
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
    ];

    /// <summary>Kept between frames, so a frame without typing allocates nothing.</summary>
    private readonly StringBuilder typed = new();

    public void Poll(InputState state, GameEngine engine)
    {
        state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.AddWheel(Raylib.GetMouseWheelMove());
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
            state.AddText(typed.ToString());
        bool pad = Raylib.IsGamepadAvailable(0);
        // The pad's B is the back key, as a phone's back button is Escape to the game.
        bool back = pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight);
        foreach ((Key key, KeyboardKey rl) in keys)
            state.SetKey(key, Raylib.IsKeyDown(rl) || (key == Key.Escape && back));
        foreach ((GamepadButton button, Raylib_cs.GamepadButton rl) in padButtons)
            state.SetButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
        state.SetAxis(GamepadAxis.LeftX, pad ? DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)) : 0);
        state.SetAxis(GamepadAxis.LeftY, pad ? DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)) : 0);
        state.SetAxis(GamepadAxis.LeftTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) : 0);
        state.SetAxis(GamepadAxis.RightTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) : 0);
    }

    /// <summary>
    /// Values are not rescaled past the threshold: 0.11 gives 0, while 0.12 passes unchanged, so
    /// output jumps there.
    /// </summary>
    private static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0 : v;

    /// <summary>Raylib reports a released trigger as −1 and a full one as 1.</summary>
    private static float Trigger(float v) => Math.Clamp((v + 1) / 2, 0, 1);

    /// <summary>
    /// Whether the window's events, read again since <see cref="Poll"/> fed <paramref name="state"/>,
    /// bring anything it does not hold: a key or button pressed or let go, the pointer moved, the wheel
    /// turned, a gamepad moved. A host that waits without drawing asks it to know when to wake.
    /// </summary>
    public static bool Stirred(InputState state)
    {
        if (Raylib.GetKeyPressed() != 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.GetMousePosition() != state.PointerPosition
            || Raylib.IsMouseButtonDown(MouseButton.Left) != state.PointerDown)
            return true;
        foreach ((Key key, KeyboardKey rl) in keys)
        {
            if (Raylib.IsKeyDown(rl) != state.IsKeyDown(key))
                return true;
        }
        if (!Raylib.IsGamepadAvailable(0))
            return false;
        foreach ((GamepadButton button, Raylib_cs.GamepadButton rl) in padButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, rl))
                return true;
        }
        return Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight)
            || DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)) != state.Axis(GamepadAxis.LeftX)
            || DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)) != state.Axis(GamepadAxis.LeftY)
            || Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) != state.Axis(GamepadAxis.LeftTrigger)
            || Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) != state.Axis(GamepadAxis.RightTrigger);
    }

    /// <summary>Each of the engine's keys and Raylib's: the same names, but for the digits.</summary>
    private static (Key, KeyboardKey)[] BuildKeyMap() =>
    [
        .. Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, k is >= Key.D0 and <= Key.D9 ? KeyboardKey.Zero + (k - Key.D0) : Enum.Parse<KeyboardKey>(k.ToString()))),
    ];
}
