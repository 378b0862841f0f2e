/*
 * Drives a WorldRecording through the IWorldPainter calls of a small world and checks its Changed
 * flag and its Replay. Each frame starts with Begin, then Draw makes the same four calls, so two
 * frames differ only in eye, bus matrix, paint or the shared sky. Changed always speaks of the
 * latest frame against the one before it, which makes the order of frames in each test matter.
 */
using System.Numerics;
using BusDash.Desktop;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Tests.Desktop;

/// <summary>A world's frame taken down to tell whether it moved: any call, place, colour or look of the sky that differs from the last frame's counts, and the calls are given back in their order.</summary>
public sealed class WorldRecordingTests
{
    private readonly WorldRecording recording = new();
    private readonly Sky sky = new();
    private readonly StaticChunk chunk = new(1, [(MeshShape.Box, Matrix4x4.Identity, Color.White, false)]);

    private void Frame(Vector3 eye, Matrix4x4 bus, Color paint)
    {
        recording.Begin();
        Draw(recording, eye, bus, paint);
    }

    private void Draw(IWorldPainter painter, Vector3 eye, Matrix4x4 bus, Color paint)
    {
        painter.BeginWorld(eye, eye + Vector3.UnitZ, Vector3.UnitY, 50, sky);
        painter.DrawStatic(chunk);
        painter.DrawMesh(MeshShape.Box, bus, paint, emissive: false);
        painter.EndWorld();
    }

    [Fact]
    public void The_same_world_twice_is_unchanged_and_anything_moved_or_repainted_is_a_change()
    {
        Frame(Vector3.Zero, Matrix4x4.Identity, Color.White);
        // The first frame has no earlier one to match, so only the second is asserted.
        Frame(Vector3.Zero, Matrix4x4.Identity, Color.White);
        Assert.False(recording.Changed);

        Frame(Vector3.Zero, Matrix4x4.CreateRotationY(0.001f), Color.White);
        Assert.True(recording.Changed);
        Frame(Vector3.Zero, Matrix4x4.CreateRotationY(0.001f), Color.White);
        Assert.False(recording.Changed);
        Frame(new Vector3(0, 0, 0.01f), Matrix4x4.CreateRotationY(0.001f), Color.White);
        Assert.True(recording.Changed);
        Frame(new Vector3(0, 0, 0.01f), Matrix4x4.CreateRotationY(0.001f), Color.Hex("#FFFFFE"));
        Assert.True(recording.Changed);
        // Repeats the last frame so that the new paint is no longer a difference; the fog end set
        // next is then the only one.
        Frame(new Vector3(0, 0, 0.01f), Matrix4x4.CreateRotationY(0.001f), Color.Hex("#FFFFFE"));
        // The sky is the same object in both frames, so the change shows only if the recording
        // compares values and not references.
        sky.FogEnd = 300;
        Frame(new Vector3(0, 0, 0.01f), Matrix4x4.CreateRotationY(0.001f), Color.Hex("#FFFFFE"));
        Assert.True(recording.Changed);
    }

    [Fact]
    public void A_replay_makes_the_same_calls_in_the_same_order()
    {
        Frame(new Vector3(1, 2, 3), Matrix4x4.CreateTranslation(4, 5, 6), Color.Hex("#123456"));
        var copy = new WorldRecording();
        copy.Begin();
        recording.Replay(copy);

        // Draws directly what the replay just gave the copy: a call lost, altered or out of order
        // in the replay would set Changed.
        copy.Begin();
        Draw(copy, new Vector3(1, 2, 3), Matrix4x4.CreateTranslation(4, 5, 6), Color.Hex("#123456"));
        Assert.False(copy.Changed);
        copy.Begin();
        recording.Replay(copy);
        Assert.False(copy.Changed);
        copy.Begin();
        Draw(copy, new Vector3(1, 2, 3), Matrix4x4.CreateTranslation(4, 5, 7), Color.Hex("#123456"));
        Assert.True(copy.Changed);
    }
}
