using BusDash.Engine.Core;

namespace BusDash.Engine.UI;

/// <summary>A filled shape or a picture, tinted by <see cref="Color"/>, optionally filled only in part from the left.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;

    public Picture? Picture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in reference pixels for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 16f;

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>Share of the width drawn, from the left; 1 draws all of it.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image catches the pointer, so elements under it get no clicks.</summary>
    public bool RaycastTarget { get; set; } = true;

    private float fillAmount = 1f;
}
