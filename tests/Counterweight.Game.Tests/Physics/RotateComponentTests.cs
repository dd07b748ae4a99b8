/*
 * Checks how a pointer drag turns the object that carries a RotateComponent: degrees per pixel,
 * wrapping, limits, and input that must leave it still. Each test gets a running component from
 * MakeTurning, moves the simulated pointer with Drag, then reads curEuler and sometimes the
 * transform's own angles. Input is only seen when Host.Frame runs, so each change to the pointer,
 * buttons or touches is followed by a frame.
 */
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
}
