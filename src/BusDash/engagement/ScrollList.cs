using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;

namespace BusDash.Engagement;

/// <summary>
/// A list taller than its window, clipped to it and moved by the mouse wheel, a drag on it, the up
/// and down arrows and the d-pad (a row at a time) and Home/End. <see cref="Offset"/> is how far the list has moved up, from 0
/// at its top to <see cref="MaxOffset"/> at its end.
/// </summary>
public sealed class ScrollList : Component, IScrollsWithArrows
{
    public const float WheelStep = 90;

    /// <summary>The element whose children are the rows; it moves inside the view.</summary>
    public Transform? Content;

    public float RowHeight = 60;
    public float ContentHeight;

    /// <summary>The scroll bar's thumb, moved and sized to show which part of the list is in view.</summary>
    public UiRect? Thumb;

    private bool dragging;
    private float lastPointerY;

    public float Offset { get; private set; }

    public float ViewHeight => GameObject.GetComponent<UiRect>()?.Size.Y ?? 0;

    public float MaxOffset => Math.Max(0, ContentHeight - ViewHeight);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        if (Content is not null)
            Content.LocalPosition = new Vector3(0, Offset, 0);
        PlaceThumb();
    }

    /// <summary>Moves the least needed to bring the row at <paramref name="index"/> into view.</summary>
    public void Reveal(int index)
    {
        float top = index * RowHeight, bottom = top + RowHeight;
        if (top < Offset)
            ScrollTo(top);
        else if (bottom > Offset + ViewHeight)
            ScrollTo(bottom - ViewHeight);
    }

    protected override void Update()
    {
        InputState input = Engine.Input;
        float move = -input.WheelDelta * WheelStep;
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DPadDown))
            move += RowHeight;
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DPadUp))
            move -= RowHeight;
        if (input.WasKeyPressed(Key.End))
            move += ContentHeight;
        if (input.WasKeyPressed(Key.Home))
            move -= ContentHeight;
        if (input.PointerPressed)
        {
            dragging = IsUnderPointer(input.PointerPosition);
            lastPointerY = input.PointerPosition.Y;
        }
        if (dragging)
        {
            if (input.PointerDown)
                move += (lastPointerY - input.PointerPosition.Y) / UiTree.ScaleFor(Engine.Ui.WindowSize);
            else
                dragging = false;
            lastPointerY = input.PointerPosition.Y;
        }
        if (move != 0)
            ScrollTo(Offset + move);
    }

    protected override void OnDisable() => dragging = false;

    private bool IsUnderPointer(Vector2 point) => UiTree.RectOf(GameObject, Engine.Ui.WindowSize) is RectF view && view.Contains(point);

    private void PlaceThumb()
    {
        if (Thumb is null || Thumb.GameObject.Transform.Parent?.GameObject.GetComponent<UiRect>() is not UiRect track)
            return;
        bool needed = MaxOffset > 0;
        track.GameObject.SetActive(needed);
        if (!needed)
            return;
        float length = Math.Max(40, track.Size.Y * ViewHeight / ContentHeight);
        Thumb.Size = Thumb.Size with { Y = length };
        float travel = track.Size.Y - length;
        Thumb.GameObject.Transform.LocalPosition = new Vector3(0, travel / 2 - travel * Offset / MaxOffset, 0);
    }
}
