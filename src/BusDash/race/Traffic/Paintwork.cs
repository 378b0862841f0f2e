using BusDash.Platform;

namespace BusDash.Race;

/// <summary>Keeps a car's body panels (nose, tail, roof, pillars) in the colour its driver gave the body.</summary>
public sealed class Paintwork : Component
{
    public MeshRenderer? Body;
    public MeshRenderer[] Panels = [];

    private Color? painted;

    protected internal override void LateUpdate()
    {
        if (Body is null || Body.Color == painted)
            return;
        painted = Body.Color;
        foreach (MeshRenderer panel in Panels)
            panel.Color = Body.Color;
    }
}
