using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.UI;

/// <summary>
/// Turns a press that moves sideways into a drag of the scroll view under it, and hands that view the
/// wheel. A press that has become a drag clicks nothing when it is let go.
/// </summary>
internal sealed class ScrollDrag
{
    /// <summary>Reference pixels a press moves sideways before it counts as a drag rather than a click.</summary>
    public const float Threshold = 12f;

    private ScrollView? view;
    private float pressedAt;
    private float last;
    private bool dragging;

    /// <param name="scale">window pixels per reference pixel</param>
    /// <param name="seconds">the frame's real time</param>
    /// <returns>whether the pointer drags this frame, the frame it is let go included</returns>
    public bool Track(InputState input, GameObject? hit, float scale, float seconds)
    {
        if (input.WheelDelta != 0 && !dragging)
            ScrollView.Of(hit)?.Turn(input.WheelDelta);
        float x = input.PointerPosition.X;
        if (input.PointerPressed)
        {
            (view, pressedAt, last, dragging) = (ScrollView.Of(hit), x, x, false);
            return false;
        }
        if (view is null)
            return false;
        if (!view.IsActiveAndEnabled)
        {
            view.EndDrag();
            (view, dragging) = (null, false);
            return false;
        }
        if (!dragging && input.PointerDown && MathF.Abs(x - pressedAt) >= Threshold * scale)
        {
            dragging = true;
            view.BeginDrag();
        }
        if (dragging)
            view.DragBy((x - last) / scale, seconds);
        last = x;
        if (input.PointerDown)
            return dragging;
        bool wasDragging = dragging;
        view.EndDrag();
        (view, dragging) = (null, false);
        return wasDragging;
    }
}
