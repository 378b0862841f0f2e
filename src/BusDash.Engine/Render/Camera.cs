using BusDash.Engine.Core;

namespace BusDash.Engine.Render;

/// <summary>The eye the 3D world is drawn from: its position and forward direction, with a vertical field of view.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;

    /// <summary>Lower cameras draw first; the highest live one is the main camera.</summary>
    public int Depth { get; set; }
}
