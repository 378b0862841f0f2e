using System.Numerics;

namespace BusDash.Engine.Core;

/// <summary>
/// Position, rotation (Euler angles in degrees, applied Z, then X, then Y) and scale of an object,
/// relative to its parent. World values are derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(children);

    public int ChildCount => children.Count;

    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => (localPosition, OwnVersion) = (value, OwnVersion + 1);
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set => (localEulerAngles, OwnVersion) = (value, OwnVersion + 1);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => (localScale, OwnVersion) = (value, OwnVersion + 1);
    }

    /// <summary>
    /// Heading about the vertical axis in the world, degrees: this transform's own yaw plus the yaw of
    /// everything above it (the flat world's physics turns bodies about that axis alone).
    /// </summary>
    public float Yaw
    {
        get => localEulerAngles.Y + (Parent?.Yaw ?? 0);
        set => LocalEulerAngles = localEulerAngles with { Y = value - (Parent?.Yaw ?? 0) };
    }

    /// <summary>Grows whenever this transform or one above it changes, so a watcher can tell it moved without comparing.</summary>
    public long Version
    {
        get
        {
            long v = OwnVersion;
            for (Transform? p = Parent; p is not null; p = p.Parent)
                v += p.OwnVersion;
            return v;
        }
    }

    private long OwnVersion { get; set; }

    public Quaternion LocalRotation => FromEuler(LocalEulerAngles);

    public Quaternion Rotation => Parent is null ? LocalRotation : LocalRotation * Parent.Rotation;

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// Scale, rotation and position relative to the parent as one matrix, worked out again only after
    /// one of them changed: the world renderer asks every moving part for its place every frame, and
    /// most of them never move against their vehicle.
    /// </summary>
    private Matrix4x4 LocalMatrix
    {
        get
        {
            if (localMatrixVersion != OwnVersion)
            {
                localMatrix = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
                localMatrixVersion = OwnVersion;
            }
            return localMatrix;
        }
    }

    private Matrix4x4 localMatrix;
    private long localMatrixVersion = -1;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null || !Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 toParent))
                LocalPosition = value;
            else
                LocalPosition = Vector3.Transform(value, toParent);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index) => children[index];

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.Scene.Roots.IndexOf(GameObject);

    /// <summary>Whether this is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsWithin(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The direct child with this exact name, active or not.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in children)
        {
            if (child.GameObject.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), keeping local values.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent)
            return;
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        }
        OwnVersion += 1 + (parent?.Version ?? 0) + (Parent?.Version ?? 0);
        GameObject.Engine.TouchStructure();
        if (Parent is null)
            GameObject.Scene.RemoveRoot(GameObject);
        else
            Parent.children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        GameObject.RefreshActivation();
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }
}
