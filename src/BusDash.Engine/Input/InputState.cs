using System.Numerics;
using System.Text;

namespace BusDash.Engine.Input;

/// <summary>The gamepad axes the game reads.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>The gamepad buttons the game reads; A is the lower face button (the right one, B, arrives as the back key, Escape).</summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    A,
}

/// <summary>What the player last used: the pointer (a mouse or a touch), the keyboard or a gamepad.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// What the player does in one frame: pointer position and button, keys held and pressed, text typed.
/// A host's input source writes it before the frame; the game reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> taken = [];
    private readonly HashSet<Key> released = [];
    private readonly StringBuilder typed = new();
    private readonly Dictionary<GamepadAxis, float> axes = [];
    private readonly HashSet<GamepadButton> buttonsDown = [];
    private readonly HashSet<GamepadButton> buttonsPressed = [];
    private bool pointerWasDown;

    /// <summary>How far from rest a moving axis must be to count as the gamepad being used (past a stick's drift).</summary>
    private const float AxisInUse = 0.3f;

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public bool PointerDown { get; private set; }

    /// <summary>The device of the latest press or movement; the pointer until anything else is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public bool PointerPressed => PointerDown && !pointerWasDown;

    public bool PointerReleased => !PointerDown && pointerWasDown;

    public string TypedText => typed.ToString();

    /// <summary>Notches the mouse wheel turned this frame; positive away from the player.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The fingers on the screen this frame, as the pointer and the wheel make them.</summary>
    public PointerTouches Touches { get; } = new();

    public bool IsKeyDown(Key key) => down.Contains(key);

    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>
    /// A press of <paramref name="key"/> this frame that nothing has taken yet, now taken: the back key
    /// closes the top-most thing that answers to it (a dialog in its update) and nothing under it.
    /// </summary>
    public bool TakeKeyPress(Key key) => pressed.Contains(key) && taken.Add(key);

    public bool WasKeyReleased(Key key) => released.Contains(key);

    /// <summary>Starts a new frame: the previous frame's presses, releases and text are forgotten.</summary>
    public void BeginFrame()
    {
        pointerWasDown = PointerDown;
        pressed.Clear();
        taken.Clear();
        released.Clear();
        typed.Clear();
        WheelDelta = 0;
        buttonsPressed.Clear();
    }

    public void SetPointer(Vector2 position, bool isDown)
    {
        if (position != PointerPosition || (isDown && !PointerDown))
            LastDevice = InputDevice.Pointer;
        PointerPosition = position;
        PointerDown = isDown;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown && down.Add(key))
        {
            pressed.Add(key);
            LastDevice = InputDevice.Keyboard;
        }
        else if (!isDown && down.Remove(key))
            released.Add(key);
    }

    public void AddText(string text) => typed.Append(text);

    public void AddWheel(float notches) => WheelDelta += notches;

    /// <summary>A gamepad axis, −1 … 1 (triggers 0 … 1); 0 when no gamepad is present.</summary>
    public float Axis(GamepadAxis axis) => axes.TryGetValue(axis, out float v) ? v : 0f;

    public void SetAxis(GamepadAxis axis, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (value != Axis(axis) && MathF.Abs(value) > AxisInUse)
            LastDevice = InputDevice.Gamepad;
        axes[axis] = value;
    }

    public bool WasButtonPressed(GamepadButton button) => buttonsPressed.Contains(button);

    public void SetButton(GamepadButton button, bool isDown)
    {
        if (isDown && buttonsDown.Add(button))
        {
            buttonsPressed.Add(button);
            LastDevice = InputDevice.Gamepad;
        }
        else if (!isDown)
        {
            buttonsDown.Remove(button);
        }
    }
}
