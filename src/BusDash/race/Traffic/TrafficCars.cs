using System.Numerics;
using BusDash.Kit;
using BusDash.Platform;

namespace BusDash.Race;

/// <summary>
/// The traffic car templates: a container whose first child is the car with its driver, wheels, rays,
/// lights and sounds. The masses set the pace: the driver's fixed wheel torque against its speed-bound
/// drag gives a saloon 35–80 km/h and a lorry 20–50 km/h, so the buses overtake the town's traffic.
/// </summary>
public static class TrafficCars
{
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

    public static Transform[] BuildAll(Scene scene) => [.. Kinds.Select(k => Build(scene, k))];

    private static Transform Build(Scene scene, Kind kind)
    {
        GameObject root = scene.CreateObject("Traffic" + kind.Name);
        GameObject car = scene.CreateObject("Car", root.Transform);
        (car.Tag, car.Layer) = ("AI", MovingAICar.CarLayer);
        Rigidbody body = car.AddComponent<Rigidbody>();
        (body.Mass, body.AngularDrag) = (kind.Mass, 1.5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(kind.Width, kind.Height, kind.Length);
        MovingAICar driver = car.AddComponent<MovingAICar>();
        driver.CarBodyMaterial = [.. kind.Colours.Select(Color.Hex)];
        driver.vehicleCenterOfMass = 0.3f;
        driver.steeringSharpness = SteeringSharpness;

        float h = kind.Height;
        driver.CarBody = Part(car, "Body", MeshShape.Box, new Vector3(0, 0.45f + (kind.Box ? h / 2 : h * 0.3f), 0), new Vector3(kind.Width, kind.Box ? h - 0.3f : h * 0.5f, kind.Length), driver.CarBodyMaterial[0]);
        if (kind.Box)
            Part(car, "Cab", MeshShape.Box, new Vector3(0, 0.45f + h * 0.35f, kind.Length / 2 + 0.01f), new Vector3(kind.Width * 0.9f, h * 0.4f, 0.05f), Color.Hex("#1C2A3A"));
        else
            Part(car, "Cabin", MeshShape.Box, new Vector3(0, 0.45f + h * 0.75f, -0.2f), new Vector3(kind.Width * 0.85f, h * 0.45f, kind.Length * 0.5f), Color.Hex("#2E4A66"));
        if (kind.Name == "Taxi")
            Part(car, "TaxiSign", MeshShape.Box, new Vector3(0, 0.45f + h + 0.05f, -0.2f), new Vector3(0.6f, 0.2f, 0.3f), Color.White);
        if (kind.Siren)
        {
            Part(car, "SirenRed", MeshShape.Box, new Vector3(-0.3f, 0.45f + h + 0.05f, -0.2f), new Vector3(0.5f, 0.2f, 0.3f), Color.Hex("#FF1744"));
            Part(car, "SirenBlue", MeshShape.Box, new Vector3(0.3f, 0.45f + h + 0.05f, -0.2f), new Vector3(0.5f, 0.2f, 0.3f), Color.Hex("#2979FF"));
        }
        float axle = kind.Length / 2 - 0.9f;
        driver.FrontLeftWheel = Wheel(car, "FL", new Vector3(-kind.Width / 2 + 0.25f, 0.4f, axle));
        driver.FrontRightWheel = Wheel(car, "FR", new Vector3(kind.Width / 2 - 0.25f, 0.4f, axle));
        driver.RearLeftWheel = Wheel(car, "RL", new Vector3(-kind.Width / 2 + 0.25f, 0.4f, -axle));
        driver.RearRightWheel = Wheel(car, "RR", new Vector3(kind.Width / 2 - 0.25f, 0.4f, -axle));
        driver.Raycastobj = Point(car, "Raycastobj", new Vector3(0, 0.8f, kind.Length / 2 + 0.3f));
        driver.RaycastobjLeft = Point(car, "RaycastobjLeft", new Vector3(-kind.Width / 2, 0.8f, kind.Length / 2 + 0.3f));
        driver.RaycastobjRight = Point(car, "RaycastobjRight", new Vector3(kind.Width / 2, 0.8f, kind.Length / 2 + 0.3f));
        driver.Brakelights =
        [
            Lamp(car, "BrakeLightL", new Vector3(-kind.Width / 2 + 0.3f, 0.8f, -kind.Length / 2 - 0.02f)),
            Lamp(car, "BrakeLightR", new Vector3(kind.Width / 2 - 0.3f, 0.8f, -kind.Length / 2 - 0.02f)),
        ];
        driver.Vehiclesound = SoundClips.CarEngine;
        driver.Thisaudio = car.AddComponent<AudioSource>();
        DistanceFade fade = car.AddComponent<DistanceFade>();
        fade.Sources.Add((driver.Thisaudio, 0.75f, 20, 25));
        if (kind.Siren)
        {
            driver.Sirensoundclip = SoundClips.Siren;
            driver.Siresound = car.AddComponent<AudioSource>();
            fade.Sources.Add((driver.Siresound, 0.15f, 15, 20));
        }
        root.SetActive(false);
        return root.Transform;
    }

    /// <summary>Beyond this many metres only a car's body is drawn: its wheels, lights and trim are too small to see.</summary>
    private const float DetailDistance = 70f;

    private static MeshRenderer Part(GameObject car, string name, MeshShape shape, Vector3 at, Vector3 size, Color color)
    {
        GameObject go = car.Scene.CreateObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color) = (shape, color);
        if (name != "Body")
            mesh.DetailDistance = DetailDistance;
        return mesh;
    }

    private static BrakeLight Lamp(GameObject car, string name, Vector3 at) =>
        Part(car, name, MeshShape.Box, at, new Vector3(0.35f, 0.2f, 0.06f), BrakeLight.Unlit).GameObject.AddComponent<BrakeLight>();

    private static WheelCollider Wheel(GameObject car, string name, Vector3 at)
    {
        GameObject go = car.Scene.CreateObject("Wheel" + name, car.Transform);
        (go.Layer, go.Transform.LocalPosition) = (MovingAICar.WheelLayer, at);
        GameObject tyre = car.Scene.CreateObject("Tyre", go.Transform);
        (tyre.Transform.LocalScale, tyre.Transform.LocalEulerAngles) = (new Vector3(0.8f, 0.3f, 0.8f), new Vector3(0, 0, 90));
        MeshRenderer mesh = tyre.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color, mesh.DetailDistance) = (MeshShape.Cylinder, Color.Hex("#1B1B1E"), DetailDistance);
        return go.AddComponent<WheelCollider>();
    }

    private static Transform Point(GameObject car, string name, Vector3 at)
    {
        GameObject go = car.Scene.CreateObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }
}
