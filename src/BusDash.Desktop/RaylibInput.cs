/*
 * Copies one snapshot of Raylib's mouse, keyboard and first gamepad into the engine's input state
 * on each call to Poll. Keys go through a table pairing engine keys with Raylib's, built once when
 * the type is initialised; a key absent from it never reaches the state through SetKey.
 */
using System.Text;
using BusDash.Platform;
using GamepadAxis = BusDash.Platform.GamepadAxis;
using Raylib_cs;

namespace BusDash.Desktop;

/// <summary>Reads the mouse and keyboard through Raylib into the engine's input state.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyMap();

    public void Poll(InputState state, GameEngine engine)
    {
        state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.AddWheel(Raylib.GetMouseWheelMove());
        // Writes up as well as down for each mapped key, so a release reaches the state too.
        foreach ((Key key, KeyboardKey rl) in keys)
            state.SetKey(key, Raylib.IsKeyDown(rl));
        var typed = new StringBuilder();
        // Raylib queues typed code points and returns 0 once the queue is empty; one above U+FFFF
        // becomes two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
            state.AddText(typed.ToString());
        bool pad = Raylib.IsGamepadAvailable(0);
        state.SetAxis(GamepadAxis.LeftX, pad ? DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)) : 0);
        // Without a pad the 0 must bypass Trigger, which would turn it into (0 + 1) / 2 = 0.5, a
        // half-pulled trigger.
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

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Adding i pairs the letters correctly only while both enums number A to Z consecutively;
        // the digits below need the same.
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
            (Key.F9, KeyboardKey.F9),
        ]);
        return [.. map];
    }
}
