using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Physics;

public class RotateComponentTests : SpineTestBase
{
    /// <summary>
    /// Sets RotateX and runs one frame before StartRotate, so turning begins on a component that
    /// has already been through a frame.
    /// </summary>
    private RotateComponent MakeTurning(bool rotateX = false)
    {
        var go = new GameObject("Turning");
        var r = go.AddComponent<RotateComponent>();
        r.RotateX = rotateX;
        Host.Frame();
        r.StartRotate();
        return r;
    }

    /// <summary>Drags the primary button by the given pixels per frame.</summary>
    private void Drag(Vector2 perFrame, int frames)
    {
        // The press gets a frame of its own with the pointer at rest, so the movement is spread
        // over exactly the requested number of frames.
        Host.Input.Pointer = new Vector2(400, 300);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        for (int i = 0; i < frames; i++)
        {
            Host.Input.Pointer += perFrame;
            Host.Frame();
        }
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    [Fact]
    public void A_horizontal_drag_turns_about_y_by_speed_per_axis_unit()
    {
        var r = MakeTurning();
        Drag(new Vector2(10, 0), 3); // axis 1 per frame, 5 degrees each, to the left
        Assert.Equal(-15f, r.curEuler.Y, 3);
        // The transform reports angles from 0 to 360, so -15 reads back as 345.
        Assert.Equal(345f, r.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void X_stops_at_its_limit_while_y_turns_all_the_way_round()
    {
        var r = MakeTurning(rotateX: true);
        // 20 pixels a frame is 10 degrees, so 20 frames ask for 200 degrees and the limit holds X
        // at 90.
        Drag(new Vector2(0, 20), 20);
        Assert.Equal(90f, r.curEuler.X, 3);
        Drag(new Vector2(-20, 0), 40); // 400 degrees of yaw wrap inside -180..180
        Assert.InRange(r.curEuler.Y, -180f, 180f);
    }

    /// <summary>Speed 10 makes one pixel of drag one degree; the limits are opened up so only the wrapping shows.</summary>
    [Theory]
    [InlineData(175f, 0f, 0f, 10f, -175f, 0f)]    // X above 180 comes back round
    [InlineData(-175f, 0f, 0f, -5f, 180f, 0f)]    // X turns exactly -180 into 180
    [InlineData(-178f, 0f, 0f, -5f, 177f, 0f)]
    [InlineData(0f, -175f, 5f, 0f, 0f, -180f)]    // Y keeps exactly -180
    [InlineData(0f, 175f, -10f, 0f, 0f, -175f)]
    [InlineData(0f, -178f, 5f, 0f, 0f, 177f)]
    public void Angles_wrap_into_the_half_turn_range(float startX, float startY, float dragX, float dragY, float x, float y)
    {
        var r = MakeTurning(rotateX: true);
        r.Speed = 10f;
        r.xLimitMin = r.yLimitMin = -1000f;
        r.xLimitMax = r.yLimitMax = 1000f;
        // Set after StartRotate so the single drag step adds to these angles: 175 + 10 = 185, less
        // a full turn, is -175.
        r.curEuler = new Vector3(startX, startY, 400f);
        Drag(new Vector2(dragX, dragY), 1);
        Assert.Equal(x, r.curEuler.X, 3);
        Assert.Equal(y, r.curEuler.Y, 3);
        Assert.Equal(400f, r.curEuler.Z); // Z is neither wrapped nor clamped
    }

    [Fact]
    public void Reversed_limits_from_level_data_clamp_without_failing()
    {
        var r = MakeTurning(rotateX: true);
        // Math.Clamp throws when the minimum exceeds the maximum, so reversed limits need a clamp
        // that tolerates them.
        r.yLimitMin = 30f;
        r.yLimitMax = -30f;
        r.xLimitMin = 20f;
        r.xLimitMax = -20f;
        Drag(new Vector2(10, 10), 1); // below both minimums: each minimum is taken
        Assert.Empty(Errors);
        Assert.Equal(30f, r.curEuler.Y);
        Assert.Equal(20f, r.curEuler.X);
        Assert.Equal(30f, r.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Two_fingers_a_press_without_moving_or_a_stopped_component_do_not_turn()
    {
        var r = MakeTurning();
        Host.Input.HasTouchScreen = true;
        Host.Input.Touches.Add((0, new Vector2(100, 100)));
        Host.Input.Touches.Add((1, new Vector2(200, 100)));
        Host.Frame();
        // Only the first finger moves, by 50 pixels; with one finger that would be a drag, with
        // two down it must turn nothing.
        Host.Input.Touches[0] = (0, new Vector2(150, 100));
        Host.Frame();
        Assert.Equal(0f, r.curEuler.Y);
        Host.Input.Touches.Clear();
        Host.Input.HasTouchScreen = false;
        Host.Frame();

        Drag(Vector2.Zero, 5);
        Assert.Equal(0f, r.curEuler.Y);
        r.StopRotate();
        // The same drag gives -15 degrees in the first test, so zero here comes from StopRotate.
        Drag(new Vector2(10, 0), 3);
        Assert.Equal(0f, r.curEuler.Y);
    }

    /// <summary>
    /// Wherever a drag stops, the model stands at a whole step (15° unless the level says otherwise) from where it
    /// was first turned, the nearest to the drag, and never past a limit: 0.5° a pixel at the default speed.
    /// </summary>
    [Theory]
    [InlineData(35f, 1, -180f, 180f, -15f)]    // -17.5°: the nearer step
    [InlineData(25f, 2, -180f, 180f, -30f)]    // -25°
    [InlineData(-14f, 1, -180f, 180f, 0f)]     // +7°: still the start
    [InlineData(-40f, 5, -50f, 50f, 45f)]      // +100° held at the limit, 50°: the last step inside it
    [InlineData(30f, 5, -50f, 50f, -45f)]
    [InlineData(-179f, 2, -180f, 180f, 180f)]  // +179°: round the back
    [InlineData(40f, 9, -180f, 180f, 180f)]    // -180°: the same pose as +180°
    public void A_drag_leaves_the_model_at_the_nearest_step_inside_its_limits(float pixelsPerFrame, int frames, float min, float max, float y)
    {
        var r = MakeTurning();
        r.yLimitMin = min;
        r.yLimitMax = max;
        Drag(new Vector2(pixelsPerFrame, 0), frames);
        float now = r.Transform.LocalEulerAngles.Y;
        Assert.Equal(0f, Wrap(now - y), 2);
    }

    [Fact]
    public void Turning_shows_a_tick_per_step_and_each_new_step_is_announced()
    {
        var go = new GameObject("Turning");
        var r = go.AddComponent<RotateComponent>();
        r.Step = 15f;
        r.yLimitMin = -45f;
        r.yLimitMax = 45f;
        Host.Frame();
        int ticks = 0;
        r.OnStepNotify = () => ticks++;
        r.StartRotate();
        Assert.Equal(7, r.Dial.TicksShown);

        Drag(new Vector2(-30, 0), 4); // 15° a frame: three steps up to the limit, then held there
        Assert.Equal(3, ticks);
        Assert.Equal(3, r.StepY);
        r.StopRotate();
        Assert.False(r.Dial.Shown);
        // Turned again later, it counts from the same start: the limit is still three steps away.
        r.StartRotate();
        Drag(new Vector2(-30, 0), 2);
        Assert.Equal(3, r.StepY);
        Assert.Equal(45f, r.Transform.LocalEulerAngles.Y, 2);
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
