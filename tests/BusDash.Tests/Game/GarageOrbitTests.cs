using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Render;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The garage's orbit camera driven by the mouse the way a player drags, pinches and turns the wheel over the stand.</summary>
public sealed class GarageOrbitTests : IDisposable
{
    private readonly GameRunner game = new();
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The GameRunner that launched it disposes it.")]
    private HeadlessHost host = null!;

    private CameraMovementHandler Rig => CameraMovementHandler.Instance!;

    private Transform RigTransform => game.Engine.Find("GarageCameraRig")!.Transform;

    private float Yaw => RigTransform.LocalEulerAngles.Y;

    private float Pitch => RigTransform.LocalEulerAngles.X;

    private Camera Eye => game.Engine.Find("GarageCamera")!.GetComponent<Camera>()!;

    private float FieldOfView => Eye.FieldOfView;

    private void ToGarage()
    {
        host = MenuVisit.Returning(game);
        host.Click("SinglePlayerBtn");
        host.Click("Level1");
        host.RunFor(0.5);
    }

    /// <summary>Starts a drag between two points given as shares of the window, and lets one frame run.</summary>
    private void Drag(float x1, float y1, float x2, float y2, double seconds)
    {
        // The script reads its numbers from one text separated by spaces. The invariant culture
        // keeps the decimal point on machines that would write a comma.
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Drag, string.Join(' ', new[] { x1, y1, x2, y2, (float)seconds }.Select(v => v.ToString(CultureInfo.InvariantCulture)))));
        host.Step();
    }

    /// <summary>
    /// Returns after one frame, so the first change of the view can be read at once. Positive
    /// notches narrow the view, negative ones widen it.
    /// </summary>
    private void Wheel(float notches)
    {
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Wheel, notches.ToString(CultureInfo.InvariantCulture)));
        host.Step();
    }

    [Fact]
    public void A_drag_turns_right_and_tilts_down_and_after_release_the_rig_coasts_to_rest_losing_5_and_10_percent_a_frame()
    {
        ToGarage();
        Transform stand = game.Engine.Find("Stand")!.Transform;
        (float yaw0, float pitch0) = (Yaw, Pitch);
        float standYaw = stand.LocalEulerAngles.Y;

        Drag(0.45f, 0.4f, 0.6f, 0.5f, 0.5);
        host.RunFor(0.5);
        Assert.True(Yaw > yaw0 + 5, $"yaw {Yaw} from {yaw0}");
        Assert.True(Pitch > pitch0 + 2, $"pitch {Pitch} from {pitch0}: dragging down tilts the view down");
        Assert.Equal(standYaw, stand.LocalEulerAngles.Y);

        // Two frames take the rig past the release, so the four steps measured next hold coasting
        // only and no drag.
        host.Step(2);
        var yaws = new List<float>();
        var pitches = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            (float y, float p) = (Yaw, Pitch);
            host.Step();
            yaws.Add(Yaw - y);
            pitches.Add(Pitch - p);
        }
        Assert.All(yaws, d => Assert.True(d > 0.01f, "still turning after release"));
        // Each step is compared with the one before it. Yaw keeps 95 percent, so a step of 1
        // degree is followed by 0.95 and then 0.9025, while pitch keeps 90 percent and fades
        // sooner.
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(0.95f, yaws[i] / yaws[i - 1], 3);
            Assert.Equal(0.9f, pitches[i] / pitches[i - 1], 3);
        }

        host.RunFor(3);
        float rest = Yaw;
        host.Step();
        Assert.True(MathF.Abs(Yaw - rest) < 0.01f, "the rig has come to rest");
        // The stand holds still during the drag and while the rig comes to rest, and is found
        // turning again only after the further two seconds below.
        Assert.Equal(standYaw, stand.LocalEulerAngles.Y);
        host.RunFor(2);
        Assert.NotEqual(standYaw, stand.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(0.6f, 0.2f, 10f)]
    [InlineData(0.2f, 0.8f, 80f)]
    public void However_far_the_drag_goes_the_pitch_stays_between_10_and_80_degrees(float fromY, float toY, float limit)
    {
        ToGarage();
        Drag(0.5f, fromY, 0.5f, toY, 0.4);
        host.RunFor(0.6);
        // The second drag pushes on from where the first one left the pitch, so the limit is
        // tested under pressure and not just reached.
        Drag(0.5f, fromY, 0.5f, toY, 0.4);
        // Keeps the farthest pitch seen over the next 120 frames, the lowest for the limit 10 and
        // the highest for 80. Looking at the end value alone would miss a pitch that overshoots
        // and springs back.
        float extreme = Pitch;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            extreme = limit < 45 ? MathF.Min(extreme, Pitch) : MathF.Max(extreme, Pitch);
        }
        Assert.Equal(limit, extreme);
        Assert.Equal(limit, Pitch);
        Assert.Equal(0, RigTransform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(20f, 25f)]
    [InlineData(-40f, 75f)]
    public void The_wheel_zooms_with_momentum_and_the_field_of_view_stays_between_25_and_75(float notches, float limit)
    {
        ToGarage();
        float start = FieldOfView;
        Wheel(MathF.Sign(notches));
        float first = FieldOfView - start;
        // One notch acts like a pinch of WheelPinchPixels, scaled by zoomResponse. The minus sign
        // is there because turning the wheel up narrows the view.
        Assert.Equal(-MathF.Sign(notches) * PointerTouches.WheelPinchPixels * Rig.zoomResponse, first, 3);
        float before = FieldOfView;
        host.Step();
        // This frame has no wheel input, so the change is pure momentum, nine tenths of the first.
        Assert.Equal(first * 0.9f, FieldOfView - before, 3);

        // The turn is spread over five frames, 4 notches each for 20 and -8 each for -40, enough
        // to run into the limit.
        for (int i = 0; i < 5; i++)
            Wheel(notches / 5);
        float extreme = FieldOfView;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            extreme = limit < 50 ? MathF.Min(extreme, FieldOfView) : MathF.Max(extreme, FieldOfView);
        }
        Assert.Equal(limit, extreme);
        Assert.Equal(limit, Rig.fieldOfView);
    }

    [Fact]
    public void Ctrl_and_a_drag_pinch_and_the_finger_left_after_the_pinch_neither_zooms_nor_turns_until_a_new_press()
    {
        ToGarage();
        (float yaw0, float fov0) = (Yaw, FieldOfView);
        // Ctrl is held for 0.4 s while the drag lasts 1 s, so the pinch ends with one finger still
        // down and moving.
        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, "LeftControl 0.4"));
        Drag(0.5f, 0.5f, 0.8f, 0.5f, 1);
        host.RunFor(0.45);
        Assert.True(FieldOfView < fov0 - 3, $"spreading the fingers narrows the view: {FieldOfView} from {fov0}");
        Assert.Equal(yaw0, Yaw);

        // Moves past the end of the pinch before the new baseline is read. The 0.4 s after it are
        // the rest of the drag, in which the remaining finger must not turn the rig.
        host.RunFor(0.15);
        (float yaw1, float fov1) = (Yaw, FieldOfView);
        host.RunFor(0.4);
        Assert.Equal(yaw1, Yaw);
        Assert.True(MathF.Abs(FieldOfView - fov1) < 0.5f, "only the pinch's fading momentum moves the zoom");
        // Lets the old drag end, so that the next one counts as a new press.
        host.RunFor(0.2);

        Drag(0.5f, 0.5f, 0.6f, 0.5f, 0.3);
        host.RunFor(0.3);
        Assert.True(Yaw > yaw1 + 2, "a new press turns the rig again");
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.95f, false)]
    [InlineData(0.5f, true)]
    public void Only_a_drag_that_begins_in_the_middle_two_thirds_of_the_height_turns_the_rig(float y, bool turns)
    {
        ToGarage();
        float yaw0 = Yaw;
        // The height stays the same along the drag, so y alone decides. The middle two thirds run
        // from about 0.17 to 0.83, which leaves 0.1 and 0.95 outside.
        Drag(0.3f, y, 0.45f, y, 0.3);
        host.RunFor(0.4);
        Assert.Equal(turns, Yaw != yaw0);
    }

    [Fact]
    public void In_the_static_mode_drags_and_the_wheel_change_nothing()
    {
        ToGarage();
        // Set before the baseline is read, so the angles and the view compared belong to the
        // static mode.
        Rig.CameraMode = CAMERA_MODE.Static;
        Vector3 angles = RigTransform.LocalEulerAngles;
        float fov = FieldOfView;
        Drag(0.4f, 0.4f, 0.7f, 0.6f, 0.3);
        host.RunFor(0.3);
        Wheel(3);
        host.RunFor(0.3);
        Assert.Equal(angles, RigTransform.LocalEulerAngles);
        Assert.Equal(fov, FieldOfView);
    }

    /// <summary>Where the camera hangs on the rig with nothing in its way, and the nearest it may come: outside the longest bus turning on the stand, with room to spare.</summary>
    private static readonly float RestDistance = new Vector3(-3.2f, 0, -23).Length(), NearestDistance = 10f;

    /// <summary>
    /// Strokes down or up the stand by a share of the window's height, fast (0.15 s) or slow (1.2 s); past
    /// the touch zone a stroke runs on off the window's edge. A wheel turn zooms. With the pitch each case
    /// ends at when it ends at a limit.
    /// </summary>
    public static TheoryData<string, float> Drags => new()
    {
        { "down 0.3 slow", float.NaN },
        { "down 0.3 fast", float.NaN },
        { "down 0.6 slow", float.NaN },
        { "down 0.6 fast", 80f },
        { "down 1 fast", 80f },
        { "down 1 slow; down 1 slow", 80f },
        { "up 0.3 slow", float.NaN },
        { "up 0.6 fast", 10f },
        { "up 1 fast; up 1 slow", 10f },
        { "down 1 fast; wheel 20", 80f },
        { "down 1 fast; wheel -40", 80f },
        { "down 1 fast; up 0.6 slow; down 0.3 fast", float.NaN },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Whatever_the_drags_the_pitch_zoom_and_distance_stay_in_their_limits_and_the_bus_stays_in_view_with_nothing_before_it(string strokes, float endPitch)
    {
        ToGarage();
        var solids = new StillSolids(game.Engine);
        Assert.True(solids.Count > 50, $"the showroom has only {solids.Count} still meshes");
        Vector2 window = game.Engine.Ui.WindowSize;
        foreach (string stroke in strokes.Split("; "))
        {
            string[] words = stroke.Split(' ');
            float by = float.Parse(words[1], CultureInfo.InvariantCulture);
            if (words[0] == "wheel")
            {
                for (int i = 0; i < 5; i++)
                    Wheel(by / 5);
            }
            else
            {
                (float from, float sign) = words[0] == "down" ? (0.2f, 1f) : (0.8f, -1f);
                Drag(0.55f, from, 0.55f, from + sign * by, words[2] == "fast" ? 0.15 : 1.2);
            }
            for (int frame = 0; frame < 120; frame++)
            {
                host.Step();
                string when = $"{strokes}: {stroke}, frame {frame}";
                Assert.InRange(Pitch, Rig.yMinLimit, Rig.yMaxLimit);
                Assert.Equal(0, RigTransform.LocalEulerAngles.Z);
                Assert.InRange(FieldOfView, Rig.zoomMinimum, Rig.zoomMaximum);
                Vector3 eye = Eye.Transform.Position, bus = ShownBusCentre();
                Assert.InRange(Vector3.Distance(eye, RigTransform.Position), NearestDistance, RestDistance + 1e-3f);
                Assert.True(CameraView.Shows(Eye, window.X / window.Y, bus), $"{when}: the bus is out of the picture at pitch {Pitch}");
                Assert.True(solids.Between(eye, bus) is null && solids.Holding(eye, 0.5f) is null,
                    $"{when}: at pitch {Pitch} the camera at {eye} looks through {solids.Between(eye, bus)} or stands in {solids.Holding(eye, 0.5f)}");
            }
        }
        if (!float.IsNaN(endPitch))
            Assert.Equal(endPitch, Pitch);
    }

    /// <summary>The middle of the bus on show: the middle of the box that holds its meshes.</summary>
    private Vector3 ShownBusCentre()
    {
        GameObject bus = UpgradePage.Obj!.AllBuses[UpgradePage.Obj.CurrentIndex];
        (Vector3 low, Vector3 high) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (MeshRenderer mesh in bus.GetComponentsInChildren<MeshRenderer>())
        {
            Matrix4x4 world = mesh.Transform.LocalToWorld;
            Vector3 reach = StaticChunk.HalfExtent(world);
            (low, high) = (Vector3.Min(low, world.Translation - reach), Vector3.Max(high, world.Translation + reach));
        }
        return (low + high) / 2;
    }

    /// <summary>
    /// A turn beyond 360 either way is brought back by one circle before the clamp: 370 becomes 10
    /// and -370 becomes -10. The other cases are only clamped, so 95 ends at 80 and 45 stays.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(5f, 10f, 80f, 10f)]
    [InlineData(95f, 10f, 80f, 80f)]
    [InlineData(45f, 10f, 80f, 45f)]
    public void ClampAngle_brings_a_turn_past_a_full_circle_back_once_and_clamps_it(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraMovementHandler.ClampAngle(angle, min, max));

    [Fact]
    public void CheckForLerpingPosition_glides_the_rig_towards_its_target_by_frame_time_times_the_rate()
    {
        ToGarage();
        Vector3 start = RigTransform.LocalPosition;
        Rig.targetPos = start + new Vector3(10, 0, 0);
        Rig.CheckForLerpingPosition();
        // One call covers a share of the gap, not all of it. The gap is 10 units and the share is
        // the frame time times f_PosLerpSpeed.
        Assert.Equal(start.X + 10 * (float)HeadlessHost.FrameTime * Rig.f_PosLerpSpeed, RigTransform.LocalPosition.X, 3);
    }

    public void Dispose() => game.Dispose();
}
