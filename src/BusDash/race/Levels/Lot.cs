using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// One building's plot beside the road, with its own frame: x runs towards the road (the front face
/// of a building of depth D stands at x = D / 2), y up and z along the road. The frame is mirrored on
/// the left of the road so that one description of a front serves both sides. Everything placed here
/// is still and is baked with its neighbours.
/// </summary>
internal readonly struct Lot
{
    private readonly Transform frame;

    public Lot(Transform parent, string name, Vector3 at, float yaw, float side, Random random, int sky)
    {
        GameObject go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        go.Transform.LocalScale = new Vector3(-side, 1, 1);
        (frame, Random, Sky) = (go.Transform, random, sky);
    }

    public Random Random { get; }

    /// <summary>The race's sky (<see cref="RaceSkies"/>), which decides which windows and signs are lit.</summary>
    public int Sky { get; }

    public bool Lit => RaceSkies.LampsLit(Sky);

    /// <summary>
    /// A shape at <paramref name="at"/> in the lot's frame, tilted <paramref name="tilt"/> degrees about
    /// the along-road axis (positive leans its top towards the road), turned <paramref name="turn"/>
    /// degrees about the vertical and pitched <paramref name="pitch"/> degrees about the across-road axis.
    /// </summary>
    public MeshRenderer Piece(string name, MeshShape shape, Vector3 at, Vector3 size, Color color, bool emissive = false, float tilt = 0, float turn = 0, float pitch = 0)
    {
        GameObject go = frame.GameObject.Scene.CreateObject(name, frame);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(pitch, turn, -tilt);
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color, mesh.IsStatic, mesh.Emissive) = (shape, color, true, emissive);
        return mesh;
    }

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Chance(double chance) => Random.NextDouble() < chance;

    public float Between(float low, float high) => low + (float)Random.NextDouble() * (high - low);

    public T Pick<T>(IReadOnlyList<T> options) => options[Random.Next(options.Count)];
}
