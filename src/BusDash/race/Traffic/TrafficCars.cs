/*
 * Builds one inactive template per entry of Kinds, in the layout SpawnAiTraffic expects. Build
 * makes the car object and its driver, has SaloonBody or BoxBody shape it out of Part boxes and
 * cylinders, then adds wheels, ray points, lamps and sounds and hands them to the driver's fields.
 * Each car lies along Z with its nose at plus half its length, X to the right and Y measured up
 * from the road, and the shapes and wheels are placed by those shared measures.
 */
using System.Numerics;
using BusDash.Engine.Audio;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Race.Traffic;

/// <summary>
/// The traffic car templates: a container whose first child is the car with its driver, wheels, rays,
/// lights and sounds. The masses set the pace: the driver's fixed wheel torque against its speed-bound
/// drag gives a saloon 35–80 km/h and a lorry 20–50 km/h, so the buses overtake the town's traffic.
/// </summary>
public static class TrafficCars
{
    /// <summary>
    /// Length, Width and Height run along Z, X and Y. Height shapes the collider and the box bodies
    /// only, as a saloon's body uses the fixed heights below. Box selects BoxBody over SaloonBody.
    /// </summary>
    private sealed record Kind(string Name, float Length, float Width, float Height, float Mass, string[] Colours, bool Siren = false, bool Box = false);

    private static readonly Kind[] Kinds =
    [
        new("Saloon", 4.4f, 1.8f, 1.4f, 2600, ["#D32F2F", "#1976D2", "#388E3C", "#FBC02D", "#ECEFF1", "#455A64"]),
        new("Taxi", 4.5f, 1.8f, 1.5f, 2600, ["#FFD600"]),
        new("Van", 5.2f, 2.0f, 2.2f, 3400, ["#FFFFFF", "#90A4AE", "#8D6E63"], Box: true),
        new("Police", 4.6f, 1.9f, 1.5f, 2200, ["#263238"], Siren: true),
        new("Lorry", 8.0f, 2.4f, 3.2f, 7000, ["#E64A19", "#5D4037", "#0097A7"], Box: true),
    ];

    /// <summary>Full-lock steer angle, degrees: enough that the driver's aim at a waypoint 15–23 m ahead holds the lane through the bends.</summary>
    private const float SteeringSharpness = 28f;

    /// <summary>
    /// The result keeps the order of Kinds, so a template's index is its row in that table.
    /// </summary>
    public static Transform[] BuildAll(Scene scene) => [.. Kinds.Select(k => Build(scene, k))];

    private static Transform Build(Scene scene, Kind kind)
    {
        GameObject root = scene.CreateObject("Traffic" + kind.Name);
        // Must be the root's first child, because SpawnAiTraffic looks for the driver on child 0.
        GameObject car = scene.CreateObject("Car", root.Transform);
        (car.Tag, car.Layer) = ("AI", MovingAICar.CarLayer);
        Rigidbody body = car.AddComponent<Rigidbody>();
        (body.Mass, body.AngularDrag) = (kind.Mass, 1.5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(kind.Width, kind.Height, kind.Length);
        MovingAICar driver = car.AddComponent<MovingAICar>();
        driver.CarBodyMaterial = [.. kind.Colours.Select(Color.Hex)];
        // Height only: the driver's Start writes it into the Y of the body's centre of mass.
        driver.vehicleCenterOfMass = 0.3f;
        driver.steeringSharpness = SteeringSharpness;

        Paintwork paint = car.AddComponent<Paintwork>();
        // The shape method also fills paint.Panels, so it has to run before the panels are
        // coloured below.
        driver.CarBody = kind.Box ? BoxBody(car, kind, paint) : SaloonBody(car, kind, paint);
        paint.Body = driver.CarBody;
        // Parts are built white; this gives the template its first colour. Later the driver's
        // Start picks one at random for the body and Paintwork carries it to the panels.
        foreach (MeshRenderer panel in paint.Panels.Append(driver.CarBody))
            panel.Color = driver.CarBodyMaterial[0];
        // The sign and the sirens stand on RoofTop, 0.3 + 0.62 + 0.52 + 0.08 = 1.52, which is the
        // saloon's roof. A box body has another height, so a kind with Box set would need its own
        // figure.
        if (kind.Name == "Taxi")
            Part(car, BusModels.SignPart + "Taxi", MeshShape.Box, new Vector3(0, RoofTop + 0.1f, -0.3f), new Vector3(0.6f, 0.2f, 0.3f), Color.Hex("#FFF59D"));
        if (kind.Siren)
        {
            Part(car, "SirenRed", MeshShape.Box, new Vector3(-0.3f, RoofTop + 0.1f, -0.3f), new Vector3(0.5f, 0.2f, 0.3f), Color.Hex("#FF1744")).Emissive = true;
            Part(car, "SirenBlue", MeshShape.Box, new Vector3(0.3f, RoofTop + 0.1f, -0.3f), new Vector3(0.5f, 0.2f, 0.3f), Color.Hex("#2979FF")).Emissive = true;
        }
        // Running works out the same distance for the wheel arches, so the two must change
        // together. A saloon of 4.4 gets its axles at 1.3 and -1.3.
        float axle = kind.Length / 2 - 0.9f;
        driver.FrontLeftWheel = Wheel(car, "FL", new Vector3(-kind.Width / 2 + 0.25f, 0.4f, axle));
        driver.FrontRightWheel = Wheel(car, "FR", new Vector3(kind.Width / 2 - 0.25f, 0.4f, axle));
        driver.RearLeftWheel = Wheel(car, "RL", new Vector3(-kind.Width / 2 + 0.25f, 0.4f, -axle));
        driver.RearRightWheel = Wheel(car, "RR", new Vector3(kind.Width / 2 - 0.25f, 0.4f, -axle));
        // The ray points sit 0.3 ahead of the nose, so that the rays start outside the car's own
        // collider; the side ones lie on the body's edges, to catch what the centre ray passes by.
        driver.Raycastobj = Point(car, "Raycastobj", new Vector3(0, 0.8f, kind.Length / 2 + 0.3f));
        driver.RaycastobjLeft = Point(car, "RaycastobjLeft", new Vector3(-kind.Width / 2, 0.8f, kind.Length / 2 + 0.3f));
        driver.RaycastobjRight = Point(car, "RaycastobjRight", new Vector3(kind.Width / 2, 0.8f, kind.Length / 2 + 0.3f));
        // The driver switches only the first two entries. A box body has a flat back, so its lamps
        // are set 0.02 behind it; a saloon's tail is rounded, so they move 0.08 inwards.
        driver.Brakelights =
        [
            Lamp(car, "BrakeLightL", new Vector3(-kind.Width / 2 + 0.3f, 0.8f, -kind.Length / 2 + (kind.Box ? -0.02f : 0.08f))),
            Lamp(car, "BrakeLightR", new Vector3(kind.Width / 2 - 0.3f, 0.8f, -kind.Length / 2 + (kind.Box ? -0.02f : 0.08f))),
        ];
        driver.Vehiclesound = SoundClips.CarEngine;
        driver.Thisaudio = car.AddComponent<AudioSource>();
        DistanceFade fade = car.AddComponent<DistanceFade>();
        // The 0.75 here and the 0.15 for the siren match the volumes the driver's Start gives
        // these sources.
        fade.Sources.Add((driver.Thisaudio, 0.75f, 20, 25));
        if (kind.Siren)
        {
            driver.Sirensoundclip = SoundClips.Siren;
            driver.Siresound = car.AddComponent<AudioSource>();
            fade.Sources.Add((driver.Siresound, 0.15f, 15, 20));
        }
        VehicleLights.Fit(car, car, kind.Length / 2, kind.Width * 1.8f);
        // Kept inactive so that the template itself does not drive; SpawnAiTraffic activates each
        // copy.
        root.SetActive(false);
        return root.Transform;
    }

    private static readonly Color Glass = Color.Hex("#7FAED6");
    private static readonly Color Trim = Color.Hex("#2A2D33");
    private static readonly Color Headlamp = Color.Hex("#FFF8E1");

    /// <summary>Ground clearance: the body's underside, metres above the road.</summary>
    private const float Clearance = 0.3f;

    /// <summary>Heights of a saloon's lower body and of its glasshouse; its roof's top.</summary>
    private const float Lower = 0.62f, Cabin = 0.52f, RoofTop = Clearance + Lower + Cabin + 0.08f;

    /// <summary>
    /// A saloon's shape: a lower body rounded at both ends, a glasshouse with sloping screens front and
    /// back under a roof in the body's colour, arches over the wheels, lamps, grille and bumpers.
    /// </summary>
    private static MeshRenderer SaloonBody(GameObject car, Kind kind, Paintwork paint)
    {
        // The middle box is shorter than the car by one rounding. On a saloon of 4.4 it is 3.6
        // long, and the end cylinders, centred at 1.8 and 0.4 in radius, bring the nose to 2.2,
        // half the length.
        float w = kind.Width, l = kind.Length, round = 0.8f, core = l - round;
        const float lower = Lower, cabin = Cabin;
        float waist = Clearance + lower;
        // Made surface first, shell last: what the shell hides then fails the depth test before it is shaded.
        Running(car, kind);
        List<MeshRenderer> panels = [];
        // The cabin takes 40 % of the length and sits slightly behind the middle: 1.76 long and
        // centred at -0.264 on a saloon.
        float cabinLength = l * 0.4f, cabinZ = -l * 0.06f;
        Part(car, BusModels.GlassPart + "Cabin", MeshShape.Box, new Vector3(0, waist + cabin / 2, cabinZ), new Vector3(w * 0.84f, cabin, cabinLength), Glass);
        Part(car, BusModels.GlassPart + "Windscreen", MeshShape.Box, new Vector3(0, waist + cabin / 2 - 0.02f, cabinZ + cabinLength / 2 + 0.32f), new Vector3(w * 0.82f, 0.05f, 0.84f), Glass, new Vector3(-52, 0, 0));
        Part(car, BusModels.GlassPart + "Rear", MeshShape.Box, new Vector3(0, waist + cabin / 2 - 0.02f, cabinZ - cabinLength / 2 - 0.26f), new Vector3(w * 0.82f, 0.05f, 0.72f), Glass, new Vector3(58, 0, 0));
        // Centred 0.04 above the cabin and 0.08 thick, so its upper face lies exactly at RoofTop.
        panels.Add(Part(car, "Roof", MeshShape.Box, new Vector3(0, waist + cabin + 0.04f, cabinZ), new Vector3(w * 0.86f, 0.08f, cabinLength + 0.1f), Color.White));
        // A little wider than the glass, 0.86 against 0.84 of the width, so that it shows at the
        // sides instead of being buried in the cabin.
        panels.Add(Part(car, "Pillar", MeshShape.Box, new Vector3(0, waist + cabin / 2, cabinZ), new Vector3(w * 0.86f, cabin, 0.12f), Color.White));
        panels.Add(Part(car, "BodyNose", MeshShape.Cylinder, new Vector3(0, Clearance + lower / 2, core / 2), new Vector3(w, lower, round), Color.White));
        panels.Add(Part(car, "BodyTail", MeshShape.Cylinder, new Vector3(0, Clearance + lower / 2, -core / 2), new Vector3(w, lower, round), Color.White));
        paint.Panels = [.. panels];
        // Returned apart from the panels, because Paintwork reads this mesh's colour and copies it
        // to them.
        return Part(car, "Body", MeshShape.Box, new Vector3(0, Clearance + lower / 2, 0), new Vector3(w, lower, core), Color.White);
    }

    /// <summary>A van's or lorry's shape: a tall box behind a cab with its windscreen and side windows; a lorry's cab wears the body colour and its load box is white.</summary>
    private static MeshRenderer BoxBody(GameObject car, Kind kind, Paintwork paint)
    {
        float w = kind.Width, l = kind.Length, h = kind.Height;
        // Length alone tells the two box shapes apart: the van's 5.2 stays below 6 and the lorry's
        // 8.0 is above it.
        bool lorry = l > 6;
        float cab = lorry ? 2.1f : 1.0f;
        MeshRenderer body;
        if (lorry)
        {
            body = Part(car, "Body", MeshShape.Box, new Vector3(0, Clearance + 1.25f, l / 2 - cab / 2), new Vector3(w, 2.5f, cab), Color.White);
            // Leaves a gap of 0.2 behind the cab: on the lorry the cab spans 1.9 to 4.0 and the
            // load box -4.0 to 1.7.
            Part(car, "Cargo", MeshShape.Box, new Vector3(0, Clearance + 0.2f + (h - 0.2f) / 2, -cab / 2 - 0.1f), new Vector3(w, h - 0.2f, l - cab - 0.2f), Color.Hex("#ECEFF1"));
            // The band is the only panel in the body's colour here. It is 0.04 wider than the load
            // box, so that it stands out from its sides.
            paint.Panels = [Part(car, "CargoBand", MeshShape.Box, new Vector3(0, Clearance + 1.2f, -cab / 2 - 0.1f), new Vector3(w + 0.04f, 0.3f, l - cab - 0.4f), Color.White)];
            Part(car, BusModels.GlassPart + "Windscreen", MeshShape.Box, new Vector3(0, Clearance + 1.8f, l / 2 + 0.01f), new Vector3(w * 0.86f, 0.9f, 0.05f), Glass);
            foreach (float side in new[] { -1f, 1f })
                Part(car, BusModels.GlassPart, MeshShape.Box, new Vector3(side * (w / 2 + 0.01f), Clearance + 1.8f, l / 2 - cab * 0.35f), new Vector3(0.04f, 0.8f, cab * 0.5f), Glass);
        }
        else
        {
            // The body ends where the bonnet begins: on the van it spans -2.6 to 1.6 and the
            // bonnet 1.6 to 2.6. Its top lies at 0.3 + 1.9 = 2.2, the kind's Height.
            body = Part(car, "Body", MeshShape.Box, new Vector3(0, Clearance + (h - 0.3f) / 2, -cab / 2), new Vector3(w, h - 0.3f, l - cab), Color.White);
            paint.Panels = [Part(car, "Bonnet", MeshShape.Box, new Vector3(0, Clearance + 0.4f, l / 2 - cab / 2), new Vector3(w, 0.8f, cab), Color.White)];
            Part(car, BusModels.GlassPart + "Windscreen", MeshShape.Box, new Vector3(0, Clearance + 1.25f, l / 2 - cab + 0.25f), new Vector3(w * 0.88f, 0.05f, 0.95f), Glass, new Vector3(-58, 0, 0));
            foreach (float side in new[] { -1f, 1f })
                Part(car, BusModels.GlassPart, MeshShape.Box, new Vector3(side * (w / 2 + 0.01f), Clearance + 1.35f, l / 2 - cab - 0.5f), new Vector3(0.04f, 0.6f, 0.9f), Glass);
            // A strip only 0.05 wide down the middle of the back, set slightly outside the body so
            // that it is not hidden in it.
            Part(car, "RearDoors", MeshShape.Box, new Vector3(0, Clearance + (h - 0.3f) / 2, -l / 2 - 0.01f), new Vector3(0.05f, h - 0.5f, 0.04f), Trim);
        }
        Running(car, kind);
        return body;
    }

    /// <summary>What every car has below its waist: wheel arches, head lamps, a grille and two bumpers.</summary>
    private static void Running(GameObject car, Kind kind)
    {
        float w = kind.Width, l = kind.Length, axle = l / 2 - 0.9f;
        // One cylinder per axle serves both sides: the turn of 90 degrees lays it across the car,
        // and the extra 0.04 lets it show 0.02 beyond each flank.
        foreach (float z in new[] { axle, -axle })
            Part(car, "WheelArch", MeshShape.Cylinder, new Vector3(0, 0.42f, z), new Vector3(0.98f, w + 0.04f, 0.98f), Trim, new Vector3(0, 0, 90));
        // Lamps stand just ahead of a box body's flat front, but further back on a saloon, whose
        // nose curves away towards the sides where they sit.
        float front = kind.Box ? l / 2 + 0.02f : l / 2 - 0.12f;
        foreach (float side in new[] { -1f, 1f })
            Part(car, BusModels.HeadlampPart, MeshShape.Box, new Vector3(side * (w / 2 - 0.3f), Clearance + 0.4f, front), new Vector3(0.38f, 0.16f, 0.08f), Headlamp);
        Part(car, "Grille", MeshShape.Box, new Vector3(0, Clearance + 0.3f, front + 0.02f), new Vector3(w * 0.36f, 0.16f, 0.06f), Trim);
        Part(car, "Bumper", MeshShape.Box, new Vector3(0, Clearance + 0.05f, l / 2 - 0.1f), new Vector3(w * 0.96f, 0.18f, 0.3f), Trim);
        Part(car, "RearBumper", MeshShape.Box, new Vector3(0, Clearance + 0.05f, -l / 2 + 0.1f), new Vector3(w * 0.96f, 0.18f, 0.3f), Trim);
    }

    /// <summary>Beyond this many metres only a car's body is drawn: its wheels, lights and trim are too small to see.</summary>
    private const float DetailDistance = 70f;

    /// <summary>
    /// The size is applied as the object's scale and the position is relative to the car. An angle
    /// left out means the part is not turned.
    /// </summary>
    private static MeshRenderer Part(GameObject car, string name, MeshShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
    {
        GameObject go = car.Scene.CreateObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color) = (shape, color);
        // The name decides what stays visible at a distance: only parts called exactly Body or
        // Cargo are drawn beyond 70 m, so renaming one of them changes that.
        if (name is not ("Body" or "Cargo"))
            mesh.DetailDistance = DetailDistance;
        return mesh;
    }

    private static BrakeLight Lamp(GameObject car, string name, Vector3 at) =>
        Part(car, name, MeshShape.Box, at, new Vector3(0.35f, 0.2f, 0.06f), BrakeLight.Unlit).GameObject.AddComponent<BrakeLight>();

    /// <summary>
    /// The collider's object carries the wheel layer, which the driver excludes from contact with
    /// car bodies, while the visible tyre is a child of its own.
    /// </summary>
    private static WheelCollider Wheel(GameObject car, string name, Vector3 at)
    {
        GameObject go = car.Scene.CreateObject("Wheel" + name, car.Transform);
        (go.Layer, go.Transform.LocalPosition) = (MovingAICar.WheelLayer, at);
        GameObject tyre = car.Scene.CreateObject("Tyre", go.Transform);
        // Moves the tyre outwards on whichever side the wheel is. On a saloon the collider sits at
        // 0.65 and the tyre's centre at 0.79, so its outer face reaches 0.94, just past the arch
        // at 0.92.
        tyre.Transform.LocalPosition = new Vector3(MathF.Sign(at.X) * 0.14f, 0, 0);
        (tyre.Transform.LocalScale, tyre.Transform.LocalEulerAngles) = (new Vector3(0.8f, 0.3f, 0.8f), new Vector3(0, 0, 90));
        MeshRenderer mesh = tyre.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color, mesh.DetailDistance) = (MeshShape.Cylinder, Color.Hex("#1B1B1E"), DetailDistance);
        return go.AddComponent<WheelCollider>();
    }

    /// <summary>
    /// An empty marker that is not turned, so its Forward is the car's own and the driver's rays
    /// follow the car's heading.
    /// </summary>
    private static Transform Point(GameObject car, string name, Vector3 at)
    {
        GameObject go = car.Scene.CreateObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }
}
