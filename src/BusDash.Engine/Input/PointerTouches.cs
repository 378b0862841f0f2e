using System.Numerics;

namespace BusDash.Engine.Input;

/// <summary>
/// The fingers the mouse stands for. The held button is the first finger (put down on the press,
/// lifted on the release frame). A pinch takes a second finger: while Ctrl is held with the button,
/// it mirrors the first about the point where the pinch began, so dragging away from that point
/// spreads the two; in a frame the wheel turns, it sits below the first and moves apart from it
/// (wheel up) or towards it (wheel down) by <see cref="WheelPinchPixels"/> a notch.
/// </summary>
public sealed class PointerTouches
{
    /// <summary>How far one notch of the wheel moves the fingers of its pinch apart, pixels.</summary>
    public const float WheelPinchPixels = 6f;

    /// <summary>The distance of the wheel's two fingers before the turn, pixels.</summary>
    private const float wheelSpan = 200f;

    private readonly Touch[] touches = new Touch[2];
    private Vector2 lastPointer;
    private bool wasDown;
    private bool ctrlPinching;
    private Vector2 pinchCentre;

    public int Count { get; private set; }

    public Touch this[int index] => index >= 0 && index < Count ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Works out this frame's fingers from the pointer, Ctrl and the wheel as the host left them.</summary>
    internal void Update(InputState input)
    {
        Vector2 pointer = input.PointerPosition;
        bool down = input.PointerDown;
        Count = 0;
        Vector2 delta = wasDown ? pointer - lastPointer : Vector2.Zero;
        if (down || wasDown)
        {
            TouchPhase phase = !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[Count++] = new Touch(pointer, delta, phase);
        }

        bool ctrl = down && (input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl));
        if (ctrl)
        {
            bool began = !ctrlPinching;
            if (began)
                (pinchCentre, ctrlPinching) = (pointer, true);
            touches[Count++] = new Touch(2 * pinchCentre - pointer, began ? Vector2.Zero : -delta, began ? TouchPhase.Began : TouchPhase.Moved);
        }
        else
        {
            ctrlPinching = false;
            if (input.WheelDelta != 0)
            {
                if (Count == 0)
                    touches[Count++] = new Touch(pointer, Vector2.Zero, TouchPhase.Stationary);
                Touch first = touches[0];
                float spread = input.WheelDelta * WheelPinchPixels;
                Vector2 below = new(0, wheelSpan + spread);
                touches[Count++] = new Touch(first.Position + below, first.DeltaPosition + new Vector2(0, spread), TouchPhase.Moved);
            }
        }
        (lastPointer, wasDown) = (pointer, down);
    }
}
