using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.UI;

/// <summary>
/// Routes the pointer to the UI: the topmost element that catches the pointer decides which button
/// (on it or its nearest ancestor) is hovered, pressed and clicked, and which scroll view a sideways
/// drag or the wheel moves.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private Button? hovered;
    private Button? pressed;
    private readonly UiNavigation navigation;
    private readonly ScrollDrag drag = new();

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        navigation = new UiNavigation(engine);
    }

    /// <summary>The button the keyboard or the gamepad would press; null until one of them moves the focus.</summary>
    public Button? Focused => navigation.Focused;

    /// <summary>The focus is drawn: the keyboard or the gamepad moved it, and the pointer has not been used since.</summary>
    public bool FocusRingVisible => navigation.RingVisible && navigation.Focused is { IsActiveAndEnabled: true };

    /// <summary>The colour of the ring drawn round the focused button.</summary>
    public Color FocusRingColor { get; set; } = new(255, 196, 0);

    /// <summary>The buttons the focus steps through with Tab, in order.</summary>
    public IReadOnlyList<Button> FocusOrder() => [.. navigation.Order(WindowSize).Select(e => e.Button)];

    /// <summary>
    /// A component takes the next key pressed for itself (a page waiting for a key to bind): until it
    /// lets go, the focus keys neither move the focus nor press a button. It lets go when it is done or disabled.
    /// </summary>
    public bool KeysCaptured { get; set; }

    internal void ProcessNavigation(InputState input)
    {
        if (!KeysCaptured)
            navigation.Process(input, WindowSize);
    }

    /// <summary>The window size in pixels that layout and pointer mapping use.</summary>
    public Vector2 WindowSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The topmost element under a window point that catches the pointer; an element scaled to nothing catches nothing.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        GameObject? top = null;
        UiTree.Walk(engine, WindowSize, _ => true, (go, rect, _, clip) =>
        {
            if (rect.Width > 0 && rect.Height > 0 && rect.Contains(point) && (clip is not RectF c || c.Contains(point)) && go.GetComponent<Image>() is { IsActiveAndEnabled: true, RaycastTarget: true })
                top = go;
        });
        return top;
    }

    internal void ProcessPointer(InputState input)
    {
        GameObject? hit = input.PointerPosition.X < 0 ? null : HitTest(input.PointerPosition);
        Button? target = hit is null ? null : ButtonOf(hit);
        bool dragging = drag.Track(input, hit, UiTree.ScaleFor(WindowSize), engine.Clock.UnscaledDeltaTime);
        SetHovered(dragging ? null : target);
        if (input.PointerPressed)
        {
            pressed = target is { Interactable: true } ? target : null;
            if (pressed is not null)
                pressed.IsPressed = true;
        }
        if (dragging && pressed is not null)
        {
            pressed.IsPressed = false;
            pressed = null;
        }
        if (input.PointerReleased && pressed is not null)
        {
            Button released = pressed;
            released.IsPressed = false;
            pressed = null;
            if (released == target)
                released.Click();
        }
        if (pressed is { IsActiveAndEnabled: false })
        {
            pressed.IsPressed = false;
            pressed = null;
        }
    }

    private void SetHovered(Button? target)
    {
        if (hovered == target)
            return;
        if (hovered is not null)
            hovered.IsHovered = false;
        hovered = target;
        if (hovered is not null)
            hovered.IsHovered = true;
    }

    internal static Button? ButtonOf(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b)
                return b;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }
}
