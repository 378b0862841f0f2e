using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Kit;

/// <summary>
/// A touch-driven orbit camera on the rig it sits on (the camera is the rig's first child): one finger
/// dragged inside the touch zone (the full width, the middle two thirds of the height) turns the rig
/// and tilts it between the pitch limits, and keeps it turning for a while after the finger lifts; two
/// fingers pinched change the camera's field of view between the zoom limits, with momentum. Pinching
/// together widens the view. Only in the free-hand mode.
/// </summary>
public sealed class CameraMovementHandler : Component
{
    [ThreadStatic]
    private static CameraMovementHandler? _instance;

    public bool isSingleTouchEnabled;
    public bool isMultiTouchEnabled;
    public Vector2 initialPos;
    public float xDiff;
    public float yDiff;
    public float xOffset;
    public float yOffset;
    public Vector3 eulerAngle;
    public CAMERA_MODE CameraMode = CAMERA_MODE.FreeHand;
    public float response = 0.1f;
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;
    public float fieldOfView;
    public float zoomMinimum = 25f;
    public float zoomMaximum = 75f;
    public float zoomResponse = 0.1f;
    public float diffInMag;
    public RectF TouchLimit;
    public float RightLimit;
    public float UpLimit;
    public GameObject? _cameraObj;
    public Vector3 targetPos;
    public float f_PosLerpSpeed = 2f;

    private Camera? mainCamera;
    private Vector2 zoneWindow;

    /// <summary>The handler of the loaded scene: the first one created, unless another is stored.</summary>
    public static CameraMovementHandler? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    /// <summary>Unscaled time of the last frame a finger drove the rig; for scenery that should hold still meanwhile.</summary>
    public double LastTouchedAt { get; private set; } = double.NegativeInfinity;

    protected override void Awake()
    {
        // A handler left by an earlier scene (or an earlier run on this thread) is gone: this one takes its place.
        if (_instance is null || _instance.GameObject.IsDestroyed || _instance.Engine != Engine)
            _instance = this;
        _cameraObj = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    protected override void Start()
    {
        diffInMag = 0;
        mainCamera = _cameraObj?.GetComponent<Camera>() ?? WorldRenderer.MainCamera(Engine);
        fieldOfView = mainCamera?.FieldOfView ?? fieldOfView;
        eulerAngle = Transform.LocalEulerAngles;
        PlaceTouchZone();
    }

    protected override void Update()
    {
        if (CameraMode != CAMERA_MODE.FreeHand)
            return;
        if (Engine.Ui.WindowSize != zoneWindow)
            PlaceTouchZone();
        PointerTouches touches = Engine.Input.Touches;
        ReadTouches(touches);
        Zoom(touches);
        Turn();
        if (isSingleTouchEnabled || isMultiTouchEnabled)
            LastTouchedAt = Engine.Clock.RealTime;
    }

    /// <summary>Glides the rig towards <see cref="targetPos"/> (local), for scene events that move it.</summary>
    public void CheckForLerpingPosition()
    {
        if (Transform.LocalPosition != targetPos)
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, targetPos, Engine.Clock.DeltaTime * f_PosLerpSpeed);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle > 360)
            angle -= 360;
        if (angle < -360)
            angle += 360;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>
    /// The zone is worked out for the window's size; it follows the window when that changes (full screen,
    /// a resize), so the middle two thirds stay the middle two thirds.
    /// </summary>
    private void PlaceTouchZone()
    {
        zoneWindow = Engine.Ui.WindowSize;
        float width = zoneWindow.X, height = zoneWindow.Y / 1.5f;
        TouchLimit = new RectF((zoneWindow.X - width) * 0.5f, (zoneWindow.Y - height) * 0.5f, width, height);
        RightLimit = zoneWindow.X - TouchLimit.X;
        UpLimit = zoneWindow.Y - TouchLimit.Y;
    }

    private bool InZone(Vector2 p) => p.X > TouchLimit.X && p.X < RightLimit && p.Y > TouchLimit.Y && p.Y < UpLimit;

    private bool InZoneWidth(float x) => x > TouchLimit.X && x < RightLimit;

    private void ReadTouches(PointerTouches touches)
    {
        if (touches.Count == 1)
        {
            Touch touch = touches[0];
            if (!InZone(touch.Position))
                isSingleTouchEnabled = false;
            else if (touch.Phase == TouchPhase.Began)
                (initialPos, isSingleTouchEnabled) = (ScreenPoint(Engine.Input.PointerPosition), true);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                isSingleTouchEnabled = false;
            isMultiTouchEnabled = false;
        }
        else if (touches.Count == 2)
        {
            isSingleTouchEnabled = false;
            isMultiTouchEnabled = InZoneWidth(touches[0].Position.X) && InZoneWidth(touches[1].Position.X);
        }
        else
        {
            (isSingleTouchEnabled, isMultiTouchEnabled) = (false, false);
        }
    }

    private void Zoom(PointerTouches touches)
    {
        if (isMultiTouchEnabled)
        {
            Touch a = touches[0], b = touches[1];
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            diffInMag = before - now;
            if (MathF.Abs(diffInMag) > 0.001f)
                diffInMag *= zoomResponse;
        }
        else
        {
            diffInMag *= 0.9f;
        }
        fieldOfView = Math.Clamp(fieldOfView + diffInMag, zoomMinimum, zoomMaximum);
        if (mainCamera is not null)
            mainCamera.FieldOfView = fieldOfView;
    }

    private void Turn()
    {
        if (isSingleTouchEnabled)
        {
            Vector2 pointer = ScreenPoint(Engine.Input.PointerPosition);
            (xDiff, yDiff) = (pointer.X - initialPos.X, pointer.Y - initialPos.Y);
            initialPos = pointer;
            if (MathF.Abs(xDiff) > 0.01f)
                xOffset = xDiff * response;
            if (MathF.Abs(yDiff) > 0.01f)
                yOffset = yDiff * response;
        }
        else
        {
            xOffset *= 0.95f;
            yOffset *= 0.9f;
        }
        eulerAngle = Transform.LocalEulerAngles;
        float pitch = Math.Clamp(eulerAngle.X - yOffset, yMinLimit, yMaxLimit);
        eulerAngle.Y += xOffset;
        Transform.LocalEulerAngles = new Vector3(pitch, eulerAngle.Y, 0);
    }

    /// <summary>A window point with y counted up from the bottom, so dragging up is a positive movement.</summary>
    private Vector2 ScreenPoint(Vector2 window) => new(window.X, Engine.Ui.WindowSize.Y - window.Y);
}
