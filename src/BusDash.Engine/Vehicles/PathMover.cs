using System.Numerics;
using BusDash.Engine.Core;

namespace BusDash.Engine.Vehicles;

/// <summary>Moves its object along a path of points at a steady speed once told to start, turning to face where it goes.</summary>
public sealed class PathMover : Component
{
    public List<Transform> Path = [];

    /// <summary>Metres a second.</summary>
    public float Speed = 12f;

    public bool IsMoving { get; private set; }

    private int next;

    public void StartMove() => (IsMoving, next) = (Path.Count > 0, 0);

    protected internal override void Update()
    {
        if (!IsMoving)
            return;
        float step = Speed * Engine.Clock.DeltaTime;
        while (step > 0 && next < Path.Count)
        {
            Vector3 to = Path[next].Position - Transform.Position;
            float distance = to.Length();
            if (distance <= step)
            {
                Transform.Position = Path[next].Position;
                step -= distance;
                next++;
                continue;
            }
            Vector3 move = to / distance * step;
            Transform.Position += move;
            Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Y = MathF.Atan2(move.X, move.Z) * 180f / MathF.PI };
            step = 0;
        }
        IsMoving = next < Path.Count;
    }
}
