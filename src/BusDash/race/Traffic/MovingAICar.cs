/*
 * Drives one traffic car. Start parks it with its wheels off and polls CheckPlayer; once the
 * player is near, MoveNow loads the waypoints and switches wheels and physics on. Each frame
 * LateUpdate runs CheckRedSignal before DriveStep, because DriveStep obeys the IsRedSignal flag
 * the ray test has just set. Isslowdown links the two as well: while it is set, the drive step
 * leaves alone the drag the ray test has built up. The car behind reads IsRedSignal too, which is
 * how a queue forms at a signal.
 */
using System.Collections;
using System.Numerics;
using BusDash.Engine.Audio;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Physics;
using BusDash.Engine.Render;
using BusDash.Engine.Scheduling;
using BusDash.Engine.UI;
using BusDash.Race.Levels;

namespace BusDash.Race.Traffic;

/// <summary>
/// A traffic car's own driver: it waits until the player's bus comes near, then steers its four
/// wheels towards the next waypoint of its track, reads the road ahead with rays (buses close
/// ahead, red signals facing it, stopped cars in front), and starts its track again at the end.
/// </summary>
public sealed class MovingAICar : Component
{
    public const int CarLayer = 8;
    public const int WheelLayer = 14;
    public const int SceneryLayer = 13;
    public const float WakeDistance = 200f;

    public WheelCollider? FrontLeftWheel;
    public WheelCollider? FrontRightWheel;
    public WheelCollider? RearLeftWheel;
    public WheelCollider? RearRightWheel;
    public float vehicleCenterOfMass;
    public float steeringSharpness = 12;
    public float Speedofvehicle = 20;
    public GameObject? waypointContainer;
    public GameObject[] waypoints = [];
    /// <summary>
    /// Index of the waypoint being steered to; the last entry only marks the end, so driving needs
    /// a value below Length - 1.
    /// </summary>
    public int currentWaypoint;
    public float inputSteer;
    public Rigidbody? Myrigidbody;
    public bool Ismoving;
    public bool Istwoway;
    public bool EndWay;
    public float Dragvalue;
    public float Initialmass;
    public Vector3 Initialpos;
    public Vector3 Initialrot;
    public MeshRenderer? CarBody;
    public Color[] CarBodyMaterial = [];
    public AudioClip? Vehiclesound;
    public AudioClip? Sirensoundclip;
    public AudioSource? Thisaudio;
    public AudioSource? Siresound;
    public bool IsRedSignal;
    public Transform? Raycastobj;
    public Transform? RaycastobjLeft;
    public Transform? RaycastobjRight;
    public BrakeLight?[] Brakelights = [];
    public Vector3 currentangles;
    public Vector3 Hittransformangles;
    /// <summary>
    /// Latch for waypointname: the first waypoint seen by the ray or touched is kept, so a
    /// restarted car looks up that same point again.
    /// </summary>
    public bool Isonlyonce;
    public string waypointname = "";
    public bool Isslowdown;
    public bool Isgrounded;
    public float Forwarddirforce = 4500;

    private const float CloseRange = 5f;
    private const float SignalRange = 50f;
    private const float QueueRange = 40f;

    /// <summary>More than any tyre can hold: a held car stops as fast as its grip allows.</summary>
    private const float HoldBrakeTorque = 20000f;

    /// <summary>
    /// Stop and Release write these instead of the body and the lamps; CheckRedSignal applies them
    /// at its end.
    /// </summary>
    private bool wantFrozen;
    private bool wantBrakes;
    private bool brakesOn;

    /// <summary>The race stands (paused, over, or its rival through): the car brakes to a stop and waits.</summary>
    private bool held;

    /// <summary>The brake lights as the car's own driving left them when it was held.</summary>
    private bool lightsBeforeHold;

    /// <summary>
    /// Built on first use from the four wheel fields without the unset ones, so a wheel assigned
    /// later is not seen until the cache is cleared.
    /// </summary>
    private WheelCollider[] Wheels => wheels ??= [.. new[] { FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel }.OfType<WheelCollider>()];

    private WheelCollider[]? wheels;

    /// <summary>
    /// A cache carried into a copy would still point at the other car's wheels; clearing it
    /// rebuilds the list from this car's own fields.
    /// </summary>
    protected override void ForgetCopiedState() => wheels = null;

    protected override void Awake()
    {
        if (waypointContainer is not null)
            return;
        // EndWay must be set before this runs, as a container once chosen is kept. The end track
        // falls back to the start track, then to Waypoints_TRACK; if none is found, LateUpdate
        // does nothing.
        waypointContainer = EndWay ? Engine.Find("AI_END_WAYPOINT") : null;
        waypointContainer ??= Engine.Find("AI_START_WAYPOINT") ?? Engine.Find("Waypoints_TRACK");
    }

    protected override void Start()
    {
        if (CarBodyMaterial.Length > 0 && CarBody is not null)
            CarBody.Color = CarBodyMaterial[Engine.Random.Range(0, CarBodyMaterial.Length)];
        Myrigidbody = GameObject.GetComponent<Rigidbody>();
        // Drag and mass are recorded before driving alters the drag, since Resetnow restores them.
        if (Myrigidbody is not null)
        {
            Myrigidbody.CenterOfMass = Myrigidbody.CenterOfMass with { Y = vehicleCenterOfMass };
            Myrigidbody.Interpolate = true;
            (Dragvalue, Initialmass) = (Myrigidbody.Drag, Myrigidbody.Mass);
        }
        (Initialpos, Initialrot) = (Transform.LocalPosition, Transform.LocalEulerAngles);
        if (waypointContainer is not null)
            TrafficLane.Of(waypointContainer);
        Setwheelstatus(false);
        Engine.Physics.IgnoreLayerCollision(CarLayer, SceneryLayer, false);
        StartLoop(Thisaudio, Vehiclesound, 0.75f);
        StartLoop(Siresound, Sirensoundclip, 0.15f);
        Brakes(false);
        InvokeRepeating(nameof(CheckPlayer), 1, 1);
    }

    /// <summary>
    /// Repeats until MoveNow cancels it. Each pass makes the body kinematic again so that a waiting
    /// car is not moved by forces; a player at exactly 200 m is still too far.
    /// </summary>
    public void CheckPlayer()
    {
        if (Myrigidbody is not null)
            Myrigidbody.IsKinematic = true;
        if (IngameManager.Obj?._player is not Transform player || Vector3.Distance(player.Position, Transform.Position) >= WakeDistance)
            return;
        MoveNow();
    }

    public void MoveNow()
    {
        // Needed before driving: with an empty waypoint array DriveStep's test against Length - 1
        // sends it straight back.
        GetWaypointsAI();
        Ismoving = true;
        Setwheelstatus(true);
        // A factor for the wheel torque, not a velocity: NavigateTowardsWaypoint multiplies it by
        // 500, so 20 gives 10000 per wheel.
        Speedofvehicle = Engine.Random.Range(10, 50);
        if (Myrigidbody is not null)
            Myrigidbody.IsKinematic = false;
        CancelInvoke(nameof(CheckPlayer));
    }

    public void GetWaypointsAI()
    {
        if (waypointContainer is null)
            return;
        TrafficLane lane = TrafficLane.Of(waypointContainer);
        waypoints = Istwoway ? lane.Reversed : lane.Forward;
        // Looks up to 100 m ahead for a waypoint, so that the car joins the track at the point it
        // faces instead of at its beginning.
        if (Raycastobj is not null && Engine.Physics.Raycast(Raycastobj.Position, Raycastobj.Forward, out RaycastHit hit, 100, hitTriggers: true)
            && hit.GameObject.Tag == "Waypoint" && !Isonlyonce)
            (waypointname, Isonlyonce) = (hit.GameObject.Name, true);
        for (int i = 0; i < waypoints.Length; i++)
        {
            // If no name matches, currentWaypoint keeps its old value.
            if (waypoints[i].Name == waypointname)
            {
                currentWaypoint = i;
                break;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (waypointContainer is null)
            return;
        if (UIManager.Obj is { } hud && (hud.isGamePaused || hud.IsLevelComplete || hud.IsLevelFail || hud.isAiReached))
        {
            Hold();
            return;
        }
        // Must come before CheckRedSignal, which starts from the present brake light state and
        // would otherwise take the lamps lit by Hold for the car's own.
        LetGo();
        if (Engine.Input.WasKeyPressed(Key.Space))
        {
            GetWaypointsAI();
            Ismoving = true;
            Setwheelstatus(true);
        }
        CheckRedSignal();
        DriveStep();
    }

    /// <summary>
    /// The three ray tests. The close, signal and queue tests all start along the centre ray, so one cast
    /// of the longest length answers all three; the edge rays are cast only when the centre sees nothing
    /// close. Stops and releases settle the car's frozen state and brake lights once, at the end, so a
    /// queued car that is released and stopped again in the same frame does not flicker.
    /// </summary>
    public void CheckRedSignal()
    {
        if (Raycastobj is null || Myrigidbody is null)
            return;
        (wantFrozen, wantBrakes) = (Myrigidbody.IsKinematic, brakesOn);
        bool sees = Ray(Raycastobj, SignalRange, out RaycastHit ahead);
        RaycastHit close = ahead;
        // The centre, left and right rays are tried in that order and the first close hit ends the
        // search, so the tag test below judges that one object.
        bool hitClose = sees && ahead.Distance <= CloseRange
            || (RaycastobjLeft is not null && Ray(RaycastobjLeft, CloseRange, out close))
            || (RaycastobjRight is not null && Ray(RaycastobjRight, CloseRange, out close));
        if (hitClose && close.GameObject.Tag is "AI" or "Player")
        {
            if (!Isslowdown)
            {
                Isslowdown = true;
                wantBrakes = true;
            }
            // Added on each frame the obstacle stays close, so the braking grows by 15, 30, 45 and
            // on. The drive step sets the drag back to v / 10 once Isslowdown is cleared and the
            // speed is below 30.
            Myrigidbody.Drag += 15;
        }
        else
        {
            Isslowdown = false;
        }

        if (!sees)
        {
            // Frees only a car that had stopped for a signal; a car still waiting for the player
            // keeps its kinematic state.
            if (IsRedSignal)
                Release();
        }
        else
        {
            currentangles = Transform.LocalEulerAngles with { Y = Transform.Yaw };
            Hittransformangles = ahead.Transform.LocalEulerAngles with { Y = ahead.Transform.Yaw };
            // The signal must face the car, so their yaws have to differ by 170 degrees or more:
            // car 90 against signal 265 gives 175 and stops, signal 90 gives 0 and is passed.
            if (ahead.GameObject.Tag == TrafficSignal.RedTag && MathF.Abs(currentangles.Y - Hittransformangles.Y) >= 170)
            {
                if (!IsRedSignal)
                    Stop();
            }
            else if (IsRedSignal)
            {
                Release();
            }
            if (ahead.GameObject.Tag == TrafficSignal.GreenTag)
                Release();
        }

        // Has to follow the signal tests: an AI car ahead is not a red signal, so a queued car was
        // released just above and is stopped again here. Taking over the flag of the car in front
        // passes a stop, and later its release, back along the queue.
        if (sees && ahead.Distance <= QueueRange && ahead.GameObject.Tag == "AI" && ahead.GameObject.GetComponent<MovingAICar>() is MovingAICar car)
        {
            if (car.IsRedSignal)
                Stop();
            else
                Release();
        }
        Myrigidbody.IsKinematic = wantFrozen;
        Brakes(wantBrakes);
    }

    private void DriveStep()
    {
        if (IsRedSignal || currentWaypoint >= waypoints.Length - 1 || !Ismoving || !Isgrounded || Myrigidbody is null || Engine.Clock.TimeScale < 1)
            return;
        NavigateTowardsWaypoint();
        if (FrontLeftWheel is not null)
            FrontLeftWheel.SteerAngle = steeringSharpness * inputSteer;
        if (FrontRightWheel is not null)
            FrontRightWheel.SteerAngle = steeringSharpness * inputSteer;
        // Ismoving was true on entry, so it is false here only when NavigateTowardsWaypoint has
        // just ended the track.
        if (!Ismoving)
            MoveAIenemyCar();
    }

    public void NavigateTowardsWaypoint()
    {
        if (Myrigidbody is null || (Istwoway ? currentWaypoint < 2 : currentWaypoint >= waypoints.Length - 1))
            return;
        float v = Myrigidbody.Velocity.Length();
        // From 30 upwards the drag rises by 1 each frame and the torque stays as last set. Below
        // that the drag is a tenth of the speed, for example 2 at 20, so resistance grows as the
        // car gets faster.
        if (v >= 30)
        {
            Myrigidbody.Drag += 1;
        }
        else
        {
            if (!Isslowdown)
                Myrigidbody.Drag = v / 10;
            foreach (WheelCollider w in Wheels)
                w.MotorTorque = Speedofvehicle * 500;
        }
        Vector3 target = waypoints[currentWaypoint].Transform.Position with { Y = Transform.Position.Y };
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out Matrix4x4 toLocal);
        Vector3 r = Vector3.Transform(target, toLocal);
        // The sideways share of the distance in the car's own axes, from -1 to 1. A waypoint 15 to
        // the right and 20 ahead is 25 away and gives 0.6, which a sharpness of 28 turns into 16.8
        // degrees. The guard avoids a division by zero on top of the waypoint.
        inputSteer = r.Length() > 1e-4f ? r.X / r.Length() : 0;
        // Within 15 the next waypoint becomes the target. With ten waypoints, reaching index 9
        // ends the track, so the last one is not steered to.
        if (r.Length() < 15)
        {
            currentWaypoint++;
            if (currentWaypoint >= waypoints.Length - 1)
            {
                Ismoving = false;
                Myrigidbody.Drag = 10;
                Myrigidbody.Velocity = Vector3.Zero;
                CancelInvoke("Checkobstacles");
                Setwheelstatus(false);
            }
        }
    }

    /// <summary>
    /// Restarts the track with extra pull for three seconds: a factor of 40 rises to 70, then
    /// Makenormalspeed takes off 35 and leaves 35.
    /// </summary>
    public void MoveAIenemyCar()
    {
        Myrigidbody?.Sleep();
        Setwheelstatus(true);
        Ismoving = true;
        GetWaypointsAI();
        Speedofvehicle += 30;
        Invoke(nameof(Makenormalspeed), 3);
        if (Thisaudio is not null)
            Thisaudio.Volume = 0.75f;
        Setmass(1500);
    }

    public void Makenormalspeed()
    {
        Speedofvehicle -= 35;
        Setmass(1000);
    }

    /// <summary>
    /// Isgrounded becomes true for either argument, so it tells DriveStep that the wheels have been
    /// set up, not that they touch the road.
    /// </summary>
    public void Setwheelstatus(bool Enablestatus)
    {
        if (Myrigidbody is null && GameObject.GetComponent<Rigidbody>() is null)
            return;
        Isgrounded = true;
        foreach (WheelCollider w in Wheels)
        {
            w.Enabled = Enablestatus;
            w.Radius = Enablestatus ? 0.75f : 0;
            w.GameObject.Layer = WheelLayer;
        }
        Engine.Physics.IgnoreLayerCollision(CarLayer, WheelLayer);
    }

    public void Setmass(int Massvalue)
    {
        if (Myrigidbody is null)
            return;
        foreach (WheelCollider w in Wheels)
            w.Mass = Massvalue;
    }

    /// <summary>
    /// Fills the same latch as the ray in GetWaypointsAI; the name takes effect when that method
    /// next runs.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Waypoint" && !Isonlyonce)
            (waypointname, Isonlyonce) = (other.GameObject.Name, true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Obstacle")
            return;
        // DriveStep returns while this is false, so the car does not reach its own restart and
        // stands until MoveNow or the Space key sets it going.
        Ismoving = false;
        Setwheelstatus(false);
    }

    public void Resetcar()
    {
        Setwheelstatus(false);
        if (Myrigidbody is not null)
            Myrigidbody.Enabled = false;
        Invoke(nameof(Resetnow), 0.05f);
    }

    /// <summary>
    /// Puts the car back to the pose, drag and mass recorded by Start, which must have run first,
    /// and leaves it parked with its wheels off.
    /// </summary>
    public void Resetnow()
    {
        Myrigidbody = GameObject.GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Myrigidbody.Enabled = true;
        (Myrigidbody.Velocity, Myrigidbody.AngularVelocity) = (Vector3.Zero, 0);
        Ismoving = false;
        (Transform.LocalPosition, Transform.LocalEulerAngles) = (Initialpos, Initialrot);
        (Myrigidbody.Drag, Myrigidbody.Mass) = (Dragvalue, Initialmass);
        Speedofvehicle = 30;
        Setwheelstatus(false);
        if (CarBodyMaterial.Length > 0 && CarBody is not null)
            CarBody.Color = CarBodyMaterial[Engine.Random.Range(0, CarBodyMaterial.Length)];
    }

    /// <summary>
    /// The flag has to go with the drag: without it the drive step would rewrite the 10 as v / 10.
    /// </summary>
    public IEnumerator Slowdownvehicle()
    {
        Isslowdown = true;
        if (Myrigidbody is not null)
            Myrigidbody.Drag = 10;
        yield return new WaitForSeconds(1.5f);
        Isslowdown = false;
    }

    public void Slowdownfalse() => Isslowdown = false;

    /// <summary>
    /// Multiplying by the mass makes Direction an acceleration, equal for light and heavy cars; a
    /// positive value pushes to the right.
    /// </summary>
    public IEnumerator Sideforce(float Direction)
    {
        yield return new WaitForSeconds(0.01f);
        if (Myrigidbody is not null)
            Myrigidbody.AddForce(Transform.Right * Myrigidbody.Mass * Direction);
    }

    /// <summary>
    /// Pushes forward, 0.1 s later sideways, and stops the car dead half a second after that. A
    /// Dirnew of zero or less pushes left, a larger one right.
    /// </summary>
    public IEnumerator foreceapply(float Direction, float Dirnew)
    {
        if (Myrigidbody is null)
            yield break;
        yield return new WaitForSeconds(0.01f);
        Myrigidbody.AddForce(Transform.Forward * Myrigidbody.Mass * Forwarddirforce);
        yield return new WaitForSeconds(0.1f);
        Myrigidbody.AddForce(Transform.Right * Myrigidbody.Mass * (Dirnew <= 0 ? -1100 : 1100));
        yield return new WaitForSeconds(0.25f);
        yield return new WaitForSeconds(0.25f);
        Myrigidbody.Velocity = Vector3.Zero;
    }

    public void Muteallsounds()
    {
        Thisaudio?.Stop();
        Siresound?.Stop();
    }

    /// <summary>What the car sees ahead: things and signals, looking through zones and waypoints.</summary>
    private bool Ray(Transform from, float length, out RaycastHit hit) =>
        Engine.Physics.Raycast(from.Position, from.Forward, out hit, length, ~(1 << WorldKit.ZoneLayer), hitTriggers: true) && hit.GameObject != GameObject;

    /// <summary>Skipping the drive step alone would leave the last torque and steering on, and the car would drive on blind.</summary>
    private void Hold()
    {
        // Only the first held frame may record the lamps; a second pass would store the ones Hold
        // lit itself.
        if (held)
            return;
        (held, lightsBeforeHold) = (true, brakesOn);
        foreach (WheelCollider w in Wheels)
            (w.MotorTorque, w.BrakeTorque, w.SteerAngle) = (0, HoldBrakeTorque, 0);
        Brakes(true);
    }

    private void LetGo()
    {
        if (!held)
            return;
        held = false;
        // Only the brakes need undoing, as the drive step writes torque and steering anew.
        foreach (WheelCollider w in Wheels)
            w.BrakeTorque = 0;
        Brakes(lightsBeforeHold);
    }

    private void Stop() => (IsRedSignal, wantFrozen, wantBrakes) = (true, true, true);

    private void Release() => (IsRedSignal, wantFrozen, wantBrakes) = (false, false, false);

    /// <summary>
    /// Drives the first two lamps at most and writes a lamp only on a change. brakesOn is kept even
    /// without lamps, because CheckRedSignal and Hold read it.
    /// </summary>
    private void Brakes(bool on)
    {
        brakesOn = on;
        for (int i = 0; i < Math.Min(2, Brakelights.Length); i++)
        {
            if (Brakelights[i] is BrakeLight light && light.On != on)
                light.On = on;
        }
    }

    private static void StartLoop(AudioSource? source, AudioClip? clip, float volume)
    {
        if (source is null)
            return;
        (source.Clip, source.Loop, source.Volume) = (clip, true, volume);
        source.Play();
    }
}
