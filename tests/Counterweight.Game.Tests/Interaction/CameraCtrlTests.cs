/*
 * Drives CameraCtrl through simulated input and reads the camera's transform and field of view.
 * The constructor puts camera and control on one object, sets the target, runs a frame and then
 * calls Init, which places the camera. Drag and Pinch each play a whole gesture from first contact
 * to release, so one gesture does not run into the next. The tests cover the orbit with its pitch
 * limits, the pinch zoom with its record of the previous finger positions, and the mouse wheel.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Interaction;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Interaction;

public class CameraCtrlTests : SpineTestBase
{
    private readonly Camera m_Cam;
    private readonly CameraCtrl m_Ctrl;
    private readonly Transform m_Target;

    public CameraCtrlTests()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        m_Cam = go.AddComponent<Camera>();
        m_Ctrl = go.AddComponent<CameraCtrl>();
        m_Target = new GameObject("Target").Transform;
        m_Target.Position = new Vector3(1, 2, 3);
        m_Ctrl.Target = m_Target;
        Host.Frame();
        m_Ctrl.Init();
    }

    /// <summary>
    /// Maps angles of 0 to 360 onto -180 to 180, so that looking up reads as negative: 350 gives
    /// 530 % 360 - 180 = -10.
    /// </summary>
    private float Pitch => (m_Cam.Transform.EulerAngles.X + 180f) % 360f - 180f;

    private void Drag(Vector2 perFrame, int frames)
    {
        Host.Input.Buttons[0] = true;
        // Presses without moving first, so that the drag consists of exactly the given number of
        // equal movements.
        Host.Frame();
        for (int i = 0; i < frames; i++)
        {
            Host.Input.Pointer += perFrame;
            Host.Frame();
        }
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    /// <summary>
    /// Places two fingers level with each other, then changes their spread by step in each frame;
    /// with moveSecondOnly the first stays put and the second takes the whole change.
    /// </summary>
    private void Pinch(float startSpread, float step, int frames, bool moveSecondOnly = false)
    {
        Host.Input.HasTouchScreen = true;
        var centre = new Vector2(600, 300);
        Host.Input.Touches.Clear();
        Host.Input.Touches.Add((0, centre - new Vector2(startSpread / 2, 0)));
        Host.Input.Touches.Add((1, centre + new Vector2(startSpread / 2, 0)));
        Host.Frame();
        for (int i = 1; i <= frames; i++)
        {
            float s = startSpread + step * i;
            if (!moveSecondOnly) Host.Input.Touches[0] = (0, centre - new Vector2(s / 2, 0));
            Host.Input.Touches[1] = (1, moveSecondOnly ? Host.Input.Touches[0].Position + new Vector2(s, 0) : centre + new Vector2(s / 2, 0));
            Host.Frame();
        }
        Host.Input.Touches.Clear();
        Host.Frames(2); // the lifting fingers still count in their release frame
        Host.Input.HasTouchScreen = false;
    }

    [Fact]
    public void Init_puts_the_camera_behind_the_target_looking_along_z()
    {
        Assert.Equal(new Vector3(1, 2, -7), m_Cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, m_Cam.Transform.Rotation);
        Assert.False(m_Ctrl.NoRotateCamera);
    }

    [Theory]
    [InlineData(-30f, -10f)] // dragging up: the camera goes down and looks up, down to -10
    [InlineData(30f, 80f)]
    public void Pitch_is_clamped(float pixelsPerFrame, float limit)
    {
        // 60 frames of 30 pixels push well past the limit; the shorter drag afterwards shows the
        // pitch holding there.
        Drag(new Vector2(0, -pixelsPerFrame), 60);
        Assert.Equal(limit, Pitch, 1);
        Assert.Equal(10f, Vector3.Distance(m_Cam.Transform.Position, m_Target.Position), 3);
        Drag(new Vector2(0, -pixelsPerFrame), 10);
        Assert.Equal(limit, Pitch, 1);
    }

    [Fact]
    public void Yaw_is_unlimited_and_the_orbit_keeps_its_distance()
    {
        // 40 frames of 30 pixels are 1200 pixels, which makes 0.1 degree per pixel.
        Drag(new Vector2(30, 0), 40); // 120 degrees
        Assert.Equal(120f, m_Cam.Transform.EulerAngles.Y, 1);
        Assert.Equal(10f, Vector3.Distance(m_Cam.Transform.Position, m_Target.Position), 3);
        var toTarget = Vector3.Normalize(m_Target.Position - m_Cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, m_Cam.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void No_orbit_while_switched_off()
    {
        m_Ctrl.NoRotateCamera = true;
        Drag(new Vector2(30, 30), 10);
        Assert.Equal(new Vector3(1, 2, -7), m_Cam.Transform.Position);
    }

    [Theory]
    [InlineData(100f, 40f, 30f)]   // spreading zooms in down to 30
    [InlineData(600f, -40f, 70f)]  // closing zooms out up to 70
    public void Pinching_changes_the_field_of_view_within_its_limits(float start, float step, float limit)
    {
        // The spread runs from 100 to 580 or from 600 to 120, so the fingers do not cross. At 0.7
        // degree per pixel one compared frame is worth 28 degrees, so the limit is reached early.
        Pinch(start, step, 12);
        Assert.Equal(limit, m_Cam.FieldOfView, 3);
    }

    [Fact]
    public void The_first_pinch_frame_only_records_and_only_the_second_finger_may_move()
    {
        m_Ctrl.NoRotateCamera = true; // pinching still works with the orbit off
        Pinch(200f, 10f, 1, moveSecondOnly: true);
        Assert.Equal(60f, m_Cam.FieldOfView, 3); // the first moving frame only recorded the fingers
        Pinch(200f, 10f, 2, moveSecondOnly: true);
        // Two moving frames give one comparison: 10 pixels x 0.7 = 7 degrees, from 60 to 53. After
        // the release the stored finger position is back at zero, so the next pinch has nothing
        // old to compare with.
        Assert.Equal(60f - 10f * 0.7f, m_Cam.FieldOfView, 3);
        Assert.False(m_Ctrl.isRotat);
        Assert.Equal(Vector2.Zero, m_Ctrl.oldPosition1);
    }

    [Fact]
    public void A_pinch_frame_with_both_fingers_at_x_zero_counts_as_no_previous_frame()
    {
        Host.Input.HasTouchScreen = true;
        Host.Input.Touches.Add((0, new Vector2(0, 100)));
        Host.Input.Touches.Add((1, new Vector2(0, 300)));
        Host.Frame();
        for (int i = 1; i <= 3; i++) // spreading along the left edge: recorded, never compared
        {
            Host.Input.Touches[1] = (1, new Vector2(0, 300 + 20 * i));
            Host.Frame();
        }
        Assert.Equal(60f, m_Cam.FieldOfView, 3);
        Assert.True(m_Ctrl.isRotat);

        Host.Input.Touches[1] = (1, new Vector2(10, 400)); // still only recorded: the last frame was at x 0
        Host.Frame();
        Assert.Equal(60f, m_Cam.FieldOfView, 3);
        Host.Input.Touches[1] = (1, new Vector2(10, 420));
        Host.Frame();
        float spread = Vector2.Distance(new(0, 100), new(10, 420)) - Vector2.Distance(new(0, 100), new(10, 400));
        // The spread grows from about 300.17 to 320.16, so the view narrows by about 14 degrees to
        // 46.
        Assert.Equal(60f - spread * 0.7f, m_Cam.FieldOfView, 3);
    }

    [Fact]
    public void The_mouse_wheel_zooms_within_the_same_limits()
    {
        Host.Input.PendingWheel = 3;
        Host.Frame();
        // 3 wheel units take 6 degrees off 60, so one is worth 2. The loops below ask for 200
        // degrees each way, far beyond the limits.
        Assert.Equal(54f, m_Cam.FieldOfView, 3);
        for (int i = 0; i < 20; i++) { Host.Input.PendingWheel = 5; Host.Frame(); }
        Assert.Equal(30f, m_Cam.FieldOfView, 3);
        for (int i = 0; i < 20; i++) { Host.Input.PendingWheel = -5; Host.Frame(); }
        Assert.Equal(70f, m_Cam.FieldOfView, 3);
    }
}
