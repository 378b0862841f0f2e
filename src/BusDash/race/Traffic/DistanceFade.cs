using System.Numerics;
using BusDash.Engine.Audio;
using BusDash.Engine.Core;
using BusDash.Engine.Render;

namespace BusDash.Race.Traffic;

/// <summary>Fades its sound sources with the distance to the camera: full within the near distance, silent past the far one.</summary>
public sealed class DistanceFade : Component
{
    public List<(AudioSource Source, float Volume, float Near, float Far)> Sources = [];

    private Camera? camera;

    protected override void LateUpdate()
    {
        if (camera is not { IsActiveAndEnabled: true })
            camera = Engine.FindComponent<Camera>();
        if (camera is null)
            return;
        float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
        foreach ((AudioSource source, float volume, float near, float far) in Sources)
            source.Volume = volume * Math.Clamp((far - d) / MathF.Max(0.01f, far - near), 0, 1);
    }
}
