using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Engine.Render;

/// <summary>The look of the world's air: a sky gradient, how bright the sun is, and fog towards the horizon.</summary>
public sealed class Sky : Component
{
    public Color Zenith = Color.Hex("#3FA9F5");
    public Color Horizon = Color.Hex("#CDEBFF");
    public Color Fog = Color.Hex("#CDEBFF");

    /// <summary>Distance in metres where fog starts, and where it hides everything.</summary>
    public float FogStart = 120f;
    public float FogEnd = 420f;

    /// <summary>Light on faces turned away from the sun (0 … 1) and on faces turned to it.</summary>
    public float Ambient = 0.58f;
    public float Sunlight = 0.42f;
}
