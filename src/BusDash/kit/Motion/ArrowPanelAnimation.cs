using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Kit.Motion;

/// <summary>
/// Scrolls the pattern of an arrow strip with the running time: across it (to the left when
/// <see cref="ToLeft"/>) or, when <see cref="front"/>, along it (backwards when <see cref="backward"/>).
/// The strips on the object are its materials: the first is the main one, <see cref="indexValue"/> picks the one scrolled.
/// </summary>
public sealed class ArrowPanelAnimation : Component
{
    public bool StartAnimation = true;
    public float AnimationSpeed = 1f;
    public bool ToLeft;
    public bool backward;
    public bool front;
    public float offset;
    public int indexValue;

    private readonly List<TiledStrip> strips = [];

    protected override void Start()
    {
        foreach (Component c in GameObject.Components)
        {
            if (c is TiledStrip strip)
                strips.Add(strip);
        }
    }

    protected override void Update()
    {
        offset = (float)Engine.Clock.Time * AnimationSpeed;
        if (strips.Count == 0 || indexValue < 0 || indexValue >= strips.Count)
            return;
        Vector2 current = strips[0].TextureOffset;
        if (!front)
        {
            if (ToLeft)
                offset = -offset;
            strips[indexValue].TextureOffset = current with { X = offset };
        }
        else
        {
            if (backward)
                offset = -offset;
            strips[indexValue].TextureOffset = current with { Y = offset };
        }
    }
}
