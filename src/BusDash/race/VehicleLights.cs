using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Kit;
using BusDash.Kit.Ui;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>
/// A bus's or car's lamps after dark: at dusk and at night (the race's sky, <see cref="RaceSkies"/>)
/// the head lamps give off light and throw beams on the road ahead, the tail lamps glow, and a bus's
/// windows and signs are lit from inside. By day they stay as painted.
/// </summary>
public sealed class VehicleLights : Component
{
    private static readonly Color HeadlampOn = Color.Hex("#FFF6D8");
    private static readonly Color TailOn = Color.Hex("#FF2E3F");
    private static readonly Color GlassOn = Color.Hex("#BCD6EC");
    private static readonly Color SignOn = Color.Hex("#FFC83D");
    private static readonly Color Beam = new(255, 238, 200, 95);

    public MeshRenderer[] Headlamps = [];
    public MeshRenderer[] TailLamps = [];
    public MeshRenderer[] Glass = [];
    public MeshRenderer[] Signs = [];
    public BrakeLight[] BrakeLights = [];
    public GameObject[] Beams = [];

    public bool On { get; private set; }

    protected override void Start() => Switch(RaceSkies.LampsLit(RaceSkies.IndexFor(SceneHandover.CurrentLevel)));

    public void Switch(bool on)
    {
        On = on;
        foreach (GameObject beam in Beams)
            beam.SetActive(on);
        foreach (BrakeLight brake in BrakeLights)
            brake.TailLit = on;
        if (!on)
            return;
        Light(Headlamps, HeadlampOn);
        Light(TailLamps, TailOn);
        Light(Glass, GlassOn);
        Light(Signs, SignOn);
    }

    private static void Light(MeshRenderer[] parts, Color color)
    {
        foreach (MeshRenderer part in parts)
            (part.Color, part.Emissive) = (color, true);
    }

    /// <summary>
    /// Fits lights to <paramref name="vehicle"/> from the parts of <paramref name="model"/> named as
    /// <see cref="BusModels"/> names them, with a beam on the road ahead of <paramref name="frontZ"/>.
    /// </summary>
    public static VehicleLights Fit(GameObject vehicle, GameObject model, float frontZ, float beamWidth)
    {
        List<MeshRenderer> parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        MeshRenderer[] Named(string prefix) => [.. parts.Where(p => p.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal))];
        VehicleLights lights = vehicle.AddComponent<VehicleLights>();
        lights.Headlamps = Named(BusModels.HeadlampPart);
        // Tail lamps that are brake lamps too are lit by their brake light, which knows both uses.
        lights.TailLamps = [.. Named(BusModels.TailLampPart).Where(p => p.GameObject.GetComponent<BrakeLight>() is null)];
        lights.Glass = Named(BusModels.GlassPart);
        lights.Signs = Named(BusModels.SignPart);
        lights.BrakeLights = [.. vehicle.GetComponentsInChildren<BrakeLight>(includeInactive: true)];
        GameObject beam = vehicle.Scene.CreateObject("HeadlightBeam", vehicle.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 0.25f, frontZ + 5.5f);
        beam.Transform.LocalScale = new Vector3(beamWidth, 1, 12);
        MeshRenderer glow = beam.AddComponent<MeshRenderer>();
        (glow.Shape, glow.Color) = (MeshShape.Glow, Beam);
        beam.SetActive(false);
        lights.Beams = [beam];
        return lights;
    }
}
