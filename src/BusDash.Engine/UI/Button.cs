using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>
/// A clickable element. The image on the same object is its face: it is tinted while hovered, pressed
/// or not interactable. A click is a press and a release over the same button.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = [];

    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The keyboard's or the gamepad's focus is on it.</summary>
    public bool IsFocused { get; internal set; }

    public Color HoverTint { get; set; } = new(235, 235, 235);

    public Color PressedTint { get; set; } = new(200, 200, 200);

    public Color DisabledTint { get; set; } = new(150, 150, 150, 200);

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>The tint the face is drawn with in its current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered || (IsFocused && Engine.Ui.FocusRingVisible) ? HoverTint : Color.White;

    /// <summary>Runs the click handlers, as a completed press and release does.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        foreach (Action handler in handlers.ToArray())
            Guard("click", handler);
    }
}
