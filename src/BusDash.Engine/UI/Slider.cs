using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.UI;

/// <summary>
/// A value from 0 to 1 in whole <see cref="Steps"/>, set by pressing or dragging along its track (the
/// element it sits on, whose image catches the pointer) or by <see cref="StepBy"/> (buttons beside it,
/// which the keyboard's and the gamepad's focus reaches; the track itself is no button). <see cref="Fill"/> shows
/// the value from the left and <see cref="Knob"/> stands at it. <see cref="Changed"/> hears every change
/// as it is made, <see cref="Committed"/> once a drag is let go or a step is taken: what is kept is
/// written then, not at every frame of a drag.
/// </summary>
public sealed class Slider : Component
{
    private float value;
    private bool dragging;

    /// <summary>The values it takes are 0, 1/Steps, … 1.</summary>
    public int Steps { get; set; } = 100;

    public Image? Fill { get; set; }

    public Transform? Knob { get; set; }

    public event Action<float>? Changed;

    public event Action<float>? Committed;

    public float Value => value;

    /// <summary>Shows <paramref name="to"/> without telling anyone (a value read from the settings).</summary>
    public void Show(float to)
    {
        value = Snap(to);
        Draw();
    }

    /// <summary>Moves the value by <paramref name="steps"/> of its steps, as a press of a button beside it does.</summary>
    public void StepBy(int steps)
    {
        if (Set(value + (float)steps / Steps))
            Committed?.Invoke(value);
    }

    protected internal override void Update()
    {
        InputState input = Engine.Input;
        if (input.PointerPressed && Engine.Ui.HitTest(input.PointerPosition) is GameObject hit && hit.Transform.IsWithin(Transform))
            dragging = true;
        if (dragging && input.PointerDown && UiTree.RectOf(GameObject, Engine.Ui.WindowSize) is RectF track && track.Width > 0)
            Set((input.PointerPosition.X - track.X) / track.Width);
        else if (dragging)
        {
            dragging = false;
            Committed?.Invoke(value);
        }
    }

    private bool Set(float to)
    {
        float snapped = Snap(to);
        if (snapped == value)
            return false;
        value = snapped;
        Draw();
        Changed?.Invoke(value);
        return true;
    }

    private float Snap(float to) => Math.Clamp(MathF.Round(Math.Clamp(to, 0f, 1f) * Steps) / Steps, 0f, 1f);

    private void Draw()
    {
        if (Fill is not null)
            Fill.FillAmount = value;
        if (Knob is not null && GameObject.GetComponent<UiRect>() is UiRect rect)
            Knob.LocalPosition = new Vector3((value - 0.5f) * rect.Size.X, Knob.LocalPosition.Y, Knob.LocalPosition.Z);
    }
}
