using System.Numerics;
using System.Text;

namespace BusDash.Platform;

/// <summary>The gamepad axes the game reads.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// What the player does in one frame: pointer position and button, keys held and pressed, text typed.
/// A host's input source writes it before the frame; the game reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];
    private readonly StringBuilder typed = new();
    private readonly Dictionary<GamepadAxis, float> axes = [];
    private bool pointerWasDown;

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public bool PointerDown { get; private set; }

    public bool PointerPressed => PointerDown && !pointerWasDown;

    public bool PointerReleased => !PointerDown && pointerWasDown;

    public string TypedText => typed.ToString();

    /// <summary>Mouse wheel turned this frame, in notches; positive away from the player (scrolls up).</summary>
    public float Wheel { get; private set; }

    public bool IsKeyDown(Key key) => down.Contains(key);

    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    public bool WasKeyReleased(Key key) => released.Contains(key);

    /// <summary>Starts a new frame: the previous frame's presses, releases and text are forgotten.</summary>
    public void BeginFrame()
    {
        pointerWasDown = PointerDown;
        pressed.Clear();
        released.Clear();
        typed.Clear();
        Wheel = 0;
    }

    public void AddWheel(float notches) => Wheel += notches;

    public void SetPointer(Vector2 position, bool isDown)
    {
        PointerPosition = position;
        PointerDown = isDown;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown && down.Add(key))
            pressed.Add(key);
        else if (!isDown && down.Remove(key))
            released.Add(key);
    }

    public void AddText(string text) => typed.Append(text);

    /// <summary>A gamepad axis, −1 … 1 (triggers 0 … 1); 0 when no gamepad is present.</summary>
    public float Axis(GamepadAxis axis) => axes.TryGetValue(axis, out float v) ? v : 0f;

    public void SetAxis(GamepadAxis axis, float value) => axes[axis] = Math.Clamp(value, -1f, 1f);
}
