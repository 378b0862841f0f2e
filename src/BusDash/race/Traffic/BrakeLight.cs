using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Traffic;

/// <summary>
/// A brake lamp: its lens glows when it is on and shows dark when off, without the lamp coming or
/// going. After dark it doubles as a tail light, glowing dimly while the brakes are off.
/// </summary>
public sealed class BrakeLight : Component
{
    public static readonly Color Lit = Color.Hex("#FF1744");
    public static readonly Color Unlit = Color.Hex("#5A1018");
    public static readonly Color Tail = Color.Hex("#B3121F");

    private bool on, tailLit;

    /// <summary>Whether the lamp glows as a tail light while the brakes are off.</summary>
    public bool TailLit
    {
        get => tailLit;
        set
        {
            tailLit = value;
            Show();
        }
    }

    public bool On
    {
        get => on;
        set
        {
            on = value;
            Show();
        }
    }

    private void Show()
    {
        if (GameObject.GetComponent<MeshRenderer>() is MeshRenderer lens)
            (lens.Color, lens.Emissive) = (on ? Lit : tailLit ? Tail : Unlit, on || tailLit);
    }
}
