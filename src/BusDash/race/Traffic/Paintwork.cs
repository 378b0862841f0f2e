using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Traffic;

/// <summary>Keeps a car's body panels (nose, tail, roof, pillars) in the colour its driver gave the body.</summary>
public sealed class Paintwork : Component
{
    public MeshRenderer? Body;
    public MeshRenderer[] Panels = [];

    private Color? painted;

    protected override void LateUpdate()
    {
        if (Body is null || Body.Color == painted)
            return;
        painted = Body.Color;
        foreach (MeshRenderer panel in Panels)
            panel.Color = Body.Color;
    }
}
