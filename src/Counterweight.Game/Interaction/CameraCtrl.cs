using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Interaction;

/// <summary>
/// The orbit camera: one finger (or the left button) orbits the target at a fixed distance, two fingers pinch
/// to zoom by changing the field of view; on a desktop the mouse wheel zooms within the same limits.
/// </summary>
public class CameraCtrl : Behaviour
{
    /// <summary>Degrees of field of view per notch of the mouse wheel.</summary>
    private const float WheelZoomSpeed = 2f;

    public Transform? Target;
    public float DefaultDistance = 10f;
    public float minFov = 30f;
    public float maxFov = 70f;
    public float scaleSpeed = 0.7f;
    public float rotateYMin = -10f;
    public float rotateYMax = 80f;
    public float rotationSpeedx = 1f;
    public float rotationSpeedy = 1f;
    [NonSerialized] public Vector2 oldPosition1;
    [NonSerialized] public Vector2 oldPosition2;
    [NonSerialized] public float currentScale;
    [NonSerialized] public bool isRotat;
    [NonSerialized] private bool m_NoRotateCamera;

    public bool NoRotateCamera { get => m_NoRotateCamera; set => m_NoRotateCamera = value; }

    protected override void Update()
    {
        CameraMove();
        CameraScale();
    }

    /// <summary>Puts the camera behind the target, looking along +Z.</summary>
    public void Init()
    {
        NoRotateCamera = false;
        Transform.Rotation = Quaternion.Identity;
        var target = Target != null ? Target.Position : Vector3.Zero;
        Transform.Position = target - new Vector3(0f, 0f, DefaultDistance);
    }

    // The zoom a stage starts with: the wheel narrows the view, and framing the camera again widens it back.
    [NonSerialized] private float m_StartFov = float.NaN;

    protected override void Start() => RememberStartFov();

    private void RememberStartFov()
    {
        if (!float.IsNaN(m_StartFov)) return;
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam != null) m_StartFov = cam.FieldOfView;
    }

    /// <summary>
    /// Back to the pose <see cref="Init"/> gives and the zoom the game started with, as the stage began. Whether the
    /// orbit is switched off stays as it is: a model being turned keeps the drag.
    /// </summary>
    public void Frame()
    {
        bool noRotate = NoRotateCamera;
        Init();
        NoRotateCamera = noRotate;
        RememberStartFov();
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam != null && !float.IsNaN(m_StartFov)) cam.FieldOfView = m_StartFov;
    }

    /// <summary>Whether the camera is where <see cref="Frame"/> puts it (to a thousandth).</summary>
    public bool AtStart
    {
        get
        {
            var target = Target != null ? Target.Position : Vector3.Zero;
            var cam = GetComponent<Camera>() ?? Camera.Main;
            bool fov = cam == null || float.IsNaN(m_StartFov) || MathF.Abs(cam.FieldOfView - m_StartFov) < 1e-3f;
            var q = Transform.Rotation;
            return fov && Vector3.Distance(Transform.Position, target - new Vector3(0f, 0f, DefaultDistance)) < 1e-3f
                && MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-5f;
        }
    }

    public void CameraMove()
    {
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved && !isRotat) CameraMoveAll(false);
    }

    /// <summary>Orbits by this frame's pointer movement; pitch clamped, yaw free.</summary>
    public void CameraMoveAll(bool defaut)
    {
        if (NoRotateCamera || Input.TouchCount > 1) return;
        float mx = Input.GetAxis("Mouse X");
        float my = Input.GetAxis("Mouse Y");
        if (mx == 0f && my == 0f) return;
        var e = Transform.EulerAngles;
        float pitch = Wrap360(e.X + 180f) - 180f - my * rotationSpeedx;
        pitch = Math.Clamp(pitch, rotateYMin, rotateYMax);
        float yaw = e.Y + mx * rotationSpeedy;
        var rotation = Euler.ToQuaternion(pitch, yaw, 0f);
        Transform.Rotation = rotation;
        var target = Target != null ? Target.Position : Vector3.Zero;
        Transform.Position = target - Vector3.Transform(new Vector3(0f, 0f, DefaultDistance), rotation);
    }

    /// <summary>Pinch zoom; the first frame of a pinch only records the finger positions.</summary>
    public void CameraScale()
    {
        WheelZoom();
        if (Input.TouchCount < 2)
        {
            oldPosition1 = Vector2.Zero;
            oldPosition2 = Vector2.Zero;
            isRotat = false;
            return;
        }
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        if (t0.Phase != TouchPhase.Moved && t1.Phase != TouchPhase.Moved) return;
        isRotat = true;
        var p0 = t0.Position;
        var p1 = t1.Position;
        if (oldPosition1.X != 0f || oldPosition2.X != 0f)
        {
            currentScale = (Vector2.Distance(p0, p1) - Vector2.Distance(oldPosition1, oldPosition2)) * scaleSpeed;
            var cam = Camera.Main;
            if (cam != null) cam.FieldOfView = Math.Clamp(cam.FieldOfView - currentScale, minFov, maxFov);
        }
        oldPosition1 = p0;
        oldPosition2 = p1;
    }

    // The desktop's pinch: the wheel narrows (forward) or widens the view within the same limits.
    private void WheelZoom()
    {
        float wheel = Input.MouseScrollDelta;
        if (wheel == 0f) return;
        var cam = Camera.Main;
        if (cam != null) cam.FieldOfView = Math.Clamp(cam.FieldOfView - wheel * WheelZoomSpeed, minFov, maxFov);
    }

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
