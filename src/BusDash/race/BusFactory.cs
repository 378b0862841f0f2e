/*
 * Assembles a bus as one root object that carries the body, collider, controller and brake lamp
 * logic, with the model and four wheel objects beneath it. The model has to be built before its
 * tail lamps can be collected, and the controller has to exist before the wheels and BusBrakeLamps
 * are tied to it.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.Vehicles;
using BusDash.Kit.Ui;
using BusDash.Race.Traffic;

namespace BusDash.Race;

/// <summary>Builds a drivable bus: the garage model on a rigid body with four wheels and a vehicle controller.</summary>
public static class BusFactory
{
    public const float Width = 2.5f;
    public const int WheelLayer = 14;

    public static GameObject Build(Scene scene, int bus, string name, string tag, Vector3 at, float yaw)
    {
        // An index out of range falls back to the first or last design; BusHandling.For clamps
        // against its own table.
        BusModels.Design design = BusModels.Designs[Math.Clamp(bus, 0, BusModels.Designs.Count - 1)];
        BusHandling handling = BusHandling.For(bus);
        GameObject root = scene.CreateObject(name);
        root.Tag = tag;
        root.Transform.LocalPosition = at;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Rigidbody body = root.AddComponent<Rigidbody>();
        (body.Mass, body.Drag, body.AngularDrag, body.Interpolate) = (handling.Mass, 0.05f, 1.5f, true);
        // Level with the root's origin, so 0.5 below the wheel mounts, and 0.3 towards the front
        // axle; a low centre of mass resists tipping in bends.
        body.CenterOfMass = new Vector3(0, 0, 0.3f);
        root.AddComponent<BoxCollider>().Size = new Vector3(Width, 3, design.Length);
        GameObject model = BusModels.Build(root.Transform, bus, "Model");
        // Lamps are found by name prefix, so renaming those model parts would leave the bus
        // without brake lamps.
        BrakeLight[] brakeLamps = [.. model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(p => p.GameObject.Name.StartsWith(BusModels.TailLampPart, StringComparison.Ordinal))
            .Select(p => p.GameObject.AddComponent<BrakeLight>())];
        VehicleLights.Fit(root, model, design.Length / 2, BusModels.Width * 1.9f);

        VehicleController controller = root.AddComponent<VehicleController>();
        (controller.maxspeed, controller.MotorTorque, controller.BrakeTorque) = (handling.TopSpeedKmh, handling.Torque, handling.Torque * 1.4f);
        // Each axle sits 1.8 in from its end of the body: a length of 10 puts them at 3.2 and
        // -3.2.
        float axle = design.Length / 2 - 1.8f;
        controller.FrontLeft = Wheel(root, "WheelFL", new Vector3(-1.05f, 0.5f, axle), handling);
        controller.FrontRight = Wheel(root, "WheelFR", new Vector3(1.05f, 0.5f, axle), handling);
        controller.RearLeft = Wheel(root, "WheelRL", new Vector3(-1.05f, 0.5f, -axle), handling);
        controller.RearRight = Wheel(root, "WheelRR", new Vector3(1.05f, 0.5f, -axle), handling);
        BusBrakeLamps brakes = root.AddComponent<BusBrakeLamps>();
        (brakes.Controller, brakes.Lamps) = (controller, brakeLamps);
        return root;
    }

    /// <summary>
    /// The position is local to the bus. Mount height and radius are both 0.5, so a wheel at its
    /// mount reaches down to the root's own height.
    /// </summary>
    private static WheelCollider Wheel(GameObject bus, string name, Vector3 at, BusHandling handling)
    {
        GameObject go = bus.Scene.CreateObject(name, bus.Transform);
        go.Layer = WheelLayer;
        go.Transform.LocalPosition = at;
        WheelCollider wheel = go.AddComponent<WheelCollider>();
        (wheel.Radius, wheel.Grip) = (0.5f, handling.Grip);
        return wheel;
    }
}
