using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.Render;

/// <summary>
/// A pattern repeated along a strip, the way a repeating texture covers it: each child of the object is
/// the mark of one period, and <see cref="TextureOffset"/> slides the pattern, a whole period moving every
/// mark one place on and bringing the mark that leaves one end back in at the other. The offset's x runs
/// along the local x axis, its y along the local z axis (<see cref="AlongX"/> chooses). Marks shrink as they
/// reach an end, as the strip's edge would cut a texture.
/// </summary>
public sealed class TiledStrip : Component
{
    private Vector3[] restPositions = [];
    private Vector3[] restScales = [];
    private Vector2 laidOut = new(float.NaN);

    public Vector2 TextureOffset { get; set; }

    /// <summary>Length of the strip along its axis, in the object's local units; centred on the object.</summary>
    public float Length { get; set; } = 1f;

    public bool AlongX { get; set; }

    protected override void Start()
    {
        int n = Transform.ChildCount;
        (restPositions, restScales) = (new Vector3[n], new Vector3[n]);
        for (int i = 0; i < n; i++)
            (restPositions[i], restScales[i]) = (Transform.GetChild(i).LocalPosition, Transform.GetChild(i).LocalScale);
    }

    protected internal override void LateUpdate()
    {
        if (TextureOffset != laidOut)
            LayOut();
    }

    private void LayOut()
    {
        laidOut = TextureOffset;
        int n = Math.Min(restPositions.Length, Transform.ChildCount);
        float offset = AlongX ? TextureOffset.X : TextureOffset.Y;
        for (int i = 0; i < n; i++)
        {
            float place = ((i + 0.5f - offset) % n + n) % n;
            float along = (place / n - 0.5f) * Length;
            float size = Math.Clamp(2 * MathF.Min(place, n - place), 0, 1);
            Transform mark = Transform.GetChild(i);
            mark.LocalPosition = AlongX ? restPositions[i] with { X = along } : restPositions[i] with { Z = along };
            mark.LocalScale = restScales[i] * size;
        }
    }
}
