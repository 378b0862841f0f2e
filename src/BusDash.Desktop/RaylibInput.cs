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

    private static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0 : v;

    /// <summary>Raylib reports a released trigger as −1 and a full one as 1.</summary>
    private static float Trigger(float v) => Math.Clamp((v + 1) / 2, 0, 1);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.F9, KeyboardKey.F9), (Key.F11, KeyboardKey.F11),
        ]);
        return [.. map];
    }
}
