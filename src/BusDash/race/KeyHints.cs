using BusDash.Engine.Input;

namespace BusDash.Race;

/// <summary>The race's words for the keys that drive, from the player's bindings: the key hint in the wheel's place and the first level's help.</summary>
public static class KeyHints
{
    /// <summary>Two lines: steering and the hard brake, then going, braking and pausing.</summary>
    public static string Keyboard(KeyBindings keys) =>
        $"{Steering(keys)}  STEER     {Both(keys, ControlAction.Handbrake)}  STOP\n"
        + $"{Both(keys, ControlAction.Throttle)}  GO     {Both(keys, ControlAction.Brake)}  BRAKE     {Both(keys, ControlAction.Pause)}  PAUSE";

    /// <summary>The first level's help: how to steer, go and brake, by the wheel and by the keys.</summary>
    public static string Help(KeyBindings keys) =>
        $"Steer with the wheel or {Steering(keys)}.\n"
        + $"GO (or {First(keys, ControlAction.Throttle)}) drives, BRAKE (or {First(keys, ControlAction.Brake)}) slows down.\n"
        + "Reach the finish before the time runs out!";

    /// <summary>"LEFT / RIGHT", and the second keys after a comma where either action has one: "LEFT / RIGHT, A / D".</summary>
    private static string Steering(KeyBindings keys)
    {
        string first = $"{First(keys, ControlAction.SteerLeft)} / {First(keys, ControlAction.SteerRight)}";
        Key left = keys[ControlAction.SteerLeft, 1], right = keys[ControlAction.SteerRight, 1];
        return left == Key.None && right == Key.None ? first : $"{first}, {KeyNames.Of(left)} / {KeyNames.Of(right)}";
    }

    private static string First(KeyBindings keys, ControlAction action) => KeyNames.Of(keys[action, 0]);

    /// <summary>An action's key, and its second after a comma when it has one.</summary>
    private static string Both(KeyBindings keys, ControlAction action) =>
        keys[action, 1] == Key.None ? First(keys, action) : $"{First(keys, action)}, {KeyNames.Of(keys[action, 1])}";
}
