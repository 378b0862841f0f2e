using System.Numerics;
using System.Runtime.InteropServices;
using BusDash.Engine.Render;
using Color = BusDash.Engine.UI.Color;

namespace BusDash.Desktop;

/// <summary>
/// Takes down a frame's world drawing calls instead of drawing them, as <see cref="UiRecording"/> does
/// the UI's, so that a world that stands still (the garage's stand once its bus has stopped turning)
/// can be told from one that moved, and the calls replayed only when it did.
/// </summary>
internal sealed class WorldRecording : IWorldPainter
{
    private enum Kind
    {
        Begin,
        Mesh,
        Static,
        End,
    }

    /// <summary>What the sky looks like: its fields, which the game may change without replacing it.</summary>
    private readonly record struct SkyLook(Color Zenith, Color Horizon, Color Fog, float FogStart, float FogEnd, float Ambient, float Sunlight)
    {
        public static SkyLook Of(Sky? sky) => sky is null ? default : new(sky.Zenith, sky.Horizon, sky.Fog, sky.FogStart, sky.FogEnd, sky.Ambient, sky.Sunlight);
    }

    /// <summary>One call; a Begin keeps the eye, its target and up in the matrix's first three rows and the field of view in <see cref="Call.Number"/>.</summary>
    private readonly record struct Call(Kind Kind, Matrix4x4 Place, MeshShape Shape, Color Color, bool Emissive, float Number, Sky? Sky, SkyLook Look, StaticChunk? Chunk);

    private List<Call> calls = [];
    private List<Call> previous = [];

    public void Begin()
    {
        (previous, calls) = (calls, previous);
        calls.Clear();
    }

    /// <summary>Whether this frame's calls differ from the last frame's in anything at all.</summary>
    public bool Changed => !CollectionsMarshal.AsSpan(calls).SequenceEqual(CollectionsMarshal.AsSpan(previous));

    /// <summary>Draws this frame's calls through <paramref name="painter"/>, in their order.</summary>
    public void Replay(IWorldPainter painter)
    {
        foreach (Call c in calls)
        {
            switch (c.Kind)
            {
                case Kind.Begin:
                    painter.BeginWorld(Row(c.Place, 0), Row(c.Place, 1), Row(c.Place, 2), c.Number, c.Sky);
                    break;
                case Kind.Mesh:
                    painter.DrawMesh(c.Shape, c.Place, c.Color, c.Emissive);
                    break;
                case Kind.Static:
                    painter.DrawStatic(c.Chunk!);
                    break;
                default:
                    painter.EndWorld();
                    break;
            }
        }
    }

    public void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Sky? sky)
    {
        var place = new Matrix4x4(eye.X, eye.Y, eye.Z, 0, target.X, target.Y, target.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 0, 1);
        calls.Add(new Call(Kind.Begin, place, default, default, false, fieldOfView, sky, SkyLook.Of(sky), null));
    }

    public void DrawMesh(MeshShape shape, Matrix4x4 world, Color color, bool emissive) =>
        calls.Add(new Call(Kind.Mesh, world, shape, color, emissive, 0, null, default, null));

    public void DrawStatic(StaticChunk chunk) => calls.Add(new Call(Kind.Static, default, default, default, false, 0, null, default, chunk));

    public void EndWorld() => calls.Add(new Call(Kind.End, default, default, default, false, 0, null, default, null));

    private static Vector3 Row(Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
