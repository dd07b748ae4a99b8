/*
 * Tests the frame loop's clocks, coroutines and input through a headless host whose frame time,
 * pointer, buttons, touches and keys are set by hand. A test changes that state, calls Frame, then
 * reads the static Time and Input classes, since input changes take effect only when a frame
 * samples them. StepCounter records fixed steps and updates, and Routine notes the frame number at
 * each point it resumes. Frames last 0.02 s unless a test says otherwise, which equals the fixed
 * step.
 */
using System.Collections;
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

public sealed class LoopAndInputTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    public void Dispose() => m_Host.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Fixed, Frames;
        public float LastFixedDelta;
        /// <summary>
        /// Time.DeltaTime read inside a fixed step must be the step length, not the frame's
        /// duration.
        /// </summary>
        protected internal override void FixedUpdate() { Fixed++; LastFixedDelta = Time.DeltaTime; }
        protected internal override void Update() => Frames++;
    }

    private sealed class Routine : Behaviour
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Covers three kinds of wait in turn: a single frame, a time span, and another coroutine
        /// that must finish first.
        /// </summary>
        public IEnumerator Run()
        {
            Marks.Add($"start@{Time.FrameCount}");
            yield return null;
            Marks.Add($"frame@{Time.FrameCount}");
            yield return new WaitForSeconds(0.1f);
            Marks.Add($"waited@{Time.FrameCount}");
            yield return Nested();
            Marks.Add("after-nested");
        }
        private IEnumerator Nested()
        {
            Marks.Add("nested");
            yield return null;
        }
    }

    /// <summary>
    /// The first three rows are frame time * frames / 0.02: 0.05 * 4 = 0.2 s gives 10 steps. The
    /// last would need 50 steps for its 1 s, but a frame runs at most 8.
    /// </summary>
    [Theory]
    [InlineData(0.02, 10, 10)]   // one step a frame
    [InlineData(0.01, 10, 5)]    // a step every other frame
    [InlineData(0.05, 4, 10)]    // two or three steps a frame from the accumulator
    [InlineData(1.0, 1, 8)]      // a stall: capped at the step limit, the backlog dropped
    public void Fixed_steps_follow_the_accumulator_with_a_cap(double frameTime, int frames, int expectedSteps)
    {
        m_Host.FrameTime = frameTime;
        // Raised above the 1 s stall so that the step cap is what limits that row, not the limit
        // on frame duration.
        m_Host.World.Time.MaximumDeltaTime = 2f;
        var c = new GameObject("c").AddComponent<StepCounter>();
        m_Host.Frames(frames);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(0.02f, c.LastFixedDelta);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_real_time()
    {
        Time.TimeScale = 0.5f;
        // 50 frames of 0.02 s are 1 s of real time, and half of that in game time.
        m_Host.Frames(50);
        Assert.Equal(0.5, Time.TimeSinceStart, 3);
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void With_a_monotonic_clock_real_time_follows_the_clock_past_a_hitch_while_game_time_stays_capped()
    {
        double clock = 100;
        // With a clock set, real time comes from its differences and no longer from the frame
        // durations.
        m_Host.World.Time.RealClock = () => clock;
        m_Host.FrameTime = 0.25; // the window caps a frame's duration at this
        m_Host.Frame();
        // Taken after one frame, so the checks below do not depend on what the first clock reading
        // counts for.
        double start = Time.RealtimeSinceStartup;
        clock += 2.0; // a two-second hitch reported as a capped frame
        m_Host.Frame();
        Assert.Equal(start + 2.0, Time.RealtimeSinceStartup, 3);
        Assert.Equal(0.5, Time.TimeSinceStart, 3); // game time counts the capped frames only
        clock += 0.1;
        m_Host.Frame();
        Assert.Equal(start + 2.1, Time.RealtimeSinceStartup, 3);
        // Real time holds at its last value instead of losing 5 s.
        clock -= 5; // a clock that stepped back never turns real time back
        m_Host.Frame();
        Assert.Equal(start + 2.1, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Without_a_clock_real_time_is_the_sum_of_the_frame_durations_given()
    {
        m_Host.FrameTime = 0.25;
        m_Host.Frames(4);
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void Coroutine_runs_to_its_first_yield_at_once_and_resumes_per_wait()
    {
        var r = new GameObject("r").AddComponent<Routine>();
        // The body runs up to its first yield inside StartCoroutine, before any frame, hence frame
        // 0 in the mark.
        r.StartCoroutine(r.Run());
        Assert.Equal(new[] { "start@0" }, r.Marks);
        m_Host.Frame();
        // Still 0, because the first frame is itself numbered 0.
        Assert.Equal("frame@0", r.Marks[1]);
        // The wait started in frame 0, so frames 1 to 4 bring 0.08 s and frame 5 completes the 0.1
        // s. The nested routine starts in that same frame, and the outer one goes on in the frame
        // where the nested one ends.
        m_Host.Frames(4);
        Assert.Equal(2, r.Marks.Count); // 0.08 s of the 0.1 s wait
        m_Host.Frame();
        Assert.Equal("waited@5", r.Marks[2]);
        Assert.Equal("nested", r.Marks[3]);
        m_Host.Frame();
        Assert.Equal("after-nested", r.Marks[4]);
    }

    [Fact]
    public void Coroutine_stops_when_its_object_is_deactivated()
    {
        var r = new GameObject("r").AddComponent<Routine>();
        r.StartCoroutine(r.Run());
        r.GameObject.SetActive(false);
        m_Host.Frames(3);
        // Reactivating does not revive the routine: deactivation ended it, so ten more frames add
        // no mark.
        r.GameObject.SetActive(true);
        m_Host.Frames(10);
        Assert.Equal(new[] { "start@0" }, r.Marks);
    }

    [Fact]
    public void Left_button_is_one_touch_while_held_and_in_its_release_frame()
    {
        var input = m_Host.Input;
        input.Pointer = new Vector2(100, 100);
        m_Host.Frame();
        Assert.Equal(0, Input.TouchCount);

        input.Buttons[0] = true;
        m_Host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        m_Host.Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.False(Input.GetMouseButtonDown(0));

        input.Pointer = new Vector2(130, 80);
        m_Host.Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The pointer moved by (30, -20), and the axes report a tenth of that with the sign kept.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);

        input.Buttons[0] = false;
        m_Host.Frame();
        // The release frame still counts a touch so that game code can see Ended; the count drops
        // to 0 one frame later.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));

        m_Host.Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Real_touches_report_their_phases_per_finger()
    {
        var input = m_Host.Input;
        input.HasTouchScreen = true;
        input.Touches.Add((1, new Vector2(10, 10)));
        m_Host.Frame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // Same finger number at a new place, so this is a move of 5 to the right; the finger added
        // below begins its own touch in the same frame.
        input.Touches[0] = (1, new Vector2(15, 10));
        input.Touches.Add((2, new Vector2(50, 50)));
        m_Host.Frame();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);
        // Both fingers lift at once, and each must still be listed for one frame as Ended.
        input.Touches.Clear();
        m_Host.Frame();
        Assert.All(Enumerable.Range(0, Input.TouchCount), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).Phase));
        Assert.Equal(2, Input.TouchCount);
    }

    [Fact]
    public void Key_edges_and_typed_text_last_one_frame()
    {
        m_Host.Input.Keys.Add(KeyCode.A);
        m_Host.Input.PendingText = "好a";
        m_Host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.Equal("好a", Input.InputString);
        // The key is still held, so GetKey stays true, while the down edge and the typed text are
        // gone after one frame.
        m_Host.Frame();
        Assert.True(Input.GetKey(KeyCode.A));
        Assert.False(Input.GetKeyDown(KeyCode.A));
        Assert.Equal("", Input.InputString);
        m_Host.Input.Keys.Clear();
        m_Host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.A));
    }
}
