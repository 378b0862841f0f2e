using BusDash.Platform;

namespace BusDash.Race;

/// <summary>A brake lamp: its lens glows when it is on and shows dark when off, without the lamp coming or going.</summary>
public sealed class BrakeLight : Component
{
    public static readonly Color Lit = Color.Hex("#FF1744");
    public static readonly Color Unlit = Color.Hex("#5A1018");

    private bool on;

    public bool On
    {
        get => on;
        set
        {
            on = value;
            if (GameObject.GetComponent<MeshRenderer>() is MeshRenderer lens)
                lens.Color = value ? Lit : Unlit;
        }
    }
}
