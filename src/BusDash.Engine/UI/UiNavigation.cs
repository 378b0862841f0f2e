using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.UI;

/// <summary>
/// Moves a focus between the buttons a player could click, for the keyboard and the gamepad: Tab and
/// Shift+Tab step through them in reading order (rows top to bottom, each row left to right), the
/// arrow keys, the d-pad and the left stick go to the nearest one in that direction, and Enter or the
/// gamepad's A clicks the focused one. Only buttons the pointer could reach count: a page that covers
/// another takes the focus with it. The focus shows (as a ring) from the first of these presses until
/// the pointer is used again. Nothing moves while a text field is being edited, and the up and down
/// arrows are left to a list that scrolls with them (<see cref="IScrollsWithArrows"/>).
/// </summary>
internal sealed class UiNavigation(GameEngine engine)
{
    /// <summary>How far the stick must lean to step the focus; it steps again only after coming back.</summary>
    private const float StickStep = 0.6f;

    private Vector2 stickWas;

    public Button? Focused { get; private set; }

    public bool RingVisible { get; private set; }

    public void Process(InputState input, Vector2 window)
    {
        if (input.LastDevice == InputDevice.Pointer)
            RingVisible = false;
        Vector2 stick = new(input.Axis(GamepadAxis.LeftX), input.Axis(GamepadAxis.LeftY));
        Vector2 stickStep = StickEdge(stick);
        stickWas = stick;
        bool back = input.WasKeyPressed(Key.Tab) && (input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift));
        bool next = input.WasKeyPressed(Key.Tab) && !back;
        Vector2 keys = Direction(input);
        if (keys.Y != 0 && ArrowsScrollAList(window))
            keys.Y = 0;
        Vector2 direction = keys + stickStep;
        // Alt+Enter is the desktop's full-screen switch, not a press.
        bool alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        bool press = (input.WasKeyPressed(Key.Enter) && !alt) || input.WasButtonPressed(GamepadButton.A);
        if (!next && !back && direction == Vector2.Zero && !press)
            return;
        if (IsEditingText(window))
            return;
        List<(Button Button, RectF Rect)> order = Order(window);
        int at = order.FindIndex(e => e.Button == Focused);
        if (press && at >= 0 && RingVisible)
        {
            order[at].Button.Click();
            return;
        }
        RingVisible = true;
        if (order.Count == 0)
        {
            SetFocused(null);
            return;
        }
        if (press)
            SetFocused(order[Math.Max(at, 0)].Button);
        else if (at < 0)
            SetFocused(order[back ? ^1 : 0].Button);
        else if (next || back)
            SetFocused(order[(at + (next ? 1 : order.Count - 1)) % order.Count].Button);
        else
            SetFocused(Nearest(order, order[at].Rect, Vector2.Normalize(direction)) ?? Focused);
    }

    /// <summary>The buttons the focus can reach, in reading order.</summary>
    public List<(Button Button, RectF Rect)> Order(Vector2 window)
    {
        var found = new List<(Button Button, RectF Rect)>();
        UiTree.Walk(engine, window, c => c.Navigable, (go, rect, _) =>
        {
            if (go.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button && rect.Width > 0 && rect.Height > 0
                && rect.Center.X >= 0 && rect.Center.Y >= 0 && rect.Center.X <= window.X && rect.Center.Y <= window.Y
                && engine.Ui.HitTest(rect.Center) is GameObject hit && UiSystem.ButtonOf(hit) == button)
                found.Add((button, rect));
        });
        found.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        var ordered = new List<(Button Button, RectF Rect)>(found.Count);
        for (int start = 0; start < found.Count;)
        {
            RectF first = found[start].Rect;
            int end = start + 1;
            while (end < found.Count && found[end].Rect.Center.Y - first.Center.Y < first.Height / 2)
                end++;
            ordered.AddRange(found.Skip(start).Take(end - start).OrderBy(e => e.Rect.Center.X));
            start = end;
        }
        return ordered;
    }

    private void SetFocused(Button? button)
    {
        if (Focused is not null)
            Focused.IsFocused = false;
        Focused = button;
        if (Focused is not null)
            Focused.IsFocused = true;
    }

    /// <summary>The closest button whose centre lies ahead in <paramref name="direction"/>, straying sideways counting double.</summary>
    private static Button? Nearest(List<(Button Button, RectF Rect)> order, RectF from, Vector2 direction)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach ((Button button, RectF rect) in order)
        {
            Vector2 d = rect.Center - from.Center;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1)
                continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2 * aside;
            if (score < bestScore)
                (best, bestScore) = (button, score);
        }
        return best;
    }

    /// <summary>One step of the arrows and the d-pad, in window directions (y down).</summary>
    private static Vector2 Direction(InputState input)
    {
        Vector2 d = Vector2.Zero;
        if (input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DPadLeft))
            d.X -= 1;
        if (input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DPadRight))
            d.X += 1;
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DPadUp))
            d.Y -= 1;
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DPadDown))
            d.Y += 1;
        return d;
    }

    /// <summary>A step of the stick as it first leans past <see cref="StickStep"/> on an axis (stick y down, as the window's).</summary>
    private Vector2 StickEdge(Vector2 stick) => new(
        MathF.Abs(stick.X) >= StickStep && MathF.Abs(stickWas.X) < StickStep ? MathF.Sign(stick.X) : 0,
        MathF.Abs(stick.Y) >= StickStep && MathF.Abs(stickWas.Y) < StickStep ? MathF.Sign(stick.Y) : 0);

    /// <summary>
    /// Whether an element that scrolls with the arrows is uncovered: what the pointer would hit at its
    /// middle is the element, something on it, or the page it lies on.
    /// </summary>
    private bool ArrowsScrollAList(Vector2 window)
    {
        bool found = false;
        UiTree.Walk(engine, window, c => c.Navigable, (go, rect, _) =>
        {
            if (!found && go.GetComponent<IScrollsWithArrows>() is Component { IsActiveAndEnabled: true }
                && engine.Ui.HitTest(rect.Center) is GameObject hit && (hit.Transform.IsWithin(go.Transform) || go.Transform.IsWithin(hit.Transform)))
                found = true;
        });
        return found;
    }

    private bool IsEditingText(Vector2 window)
    {
        bool editing = false;
        UiTree.Walk(engine, window, (go, _, _) => editing |= go.GetComponent<InputField>() is { IsFocused: true, IsActiveAndEnabled: true });
        return editing;
    }
}
