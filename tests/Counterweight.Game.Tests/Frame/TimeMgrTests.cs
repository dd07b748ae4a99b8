/*
 * Exercises the TimeMgr task list by the step numbers at which callbacks fire. The constructor
 * takes the service, runs one frame to start it and only then begins counting, so step 1 is the
 * first frame a test runs. Tests add tasks with a Counter's Hit as callback, advance the host and
 * compare the recorded steps, which shows both the timing and the order of work within a tick.
 * With steps of 0.02 s, a delay above zero divided by 0.02 and rounded up gives the expected step.
 */
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class TimeMgrTests : SpineTestBase
{
    /// <summary>Callbacks as methods of an object, so that new delegates for the same method can be made.</summary>
    private sealed class Counter
    {
        public readonly List<int> Steps = new();
        public Func<int>? Clock;
        public Action? OnHit;
        public int N => Steps.Count;
        public void Hit() { Steps.Add(Clock?.Invoke() ?? 0); OnHit?.Invoke(); }
    }

    private readonly TimeMgr m_Mgr;
    private int m_Step;

    public TimeMgrTests()
    {
        m_Mgr = TimeMgr.Instance!;
        Host.Frame(); // starts the service; from here on every frame is exactly one fixed step
        Host.World.FrameEnded += () => m_Step++;
    }

    /// <summary>
    /// m_Step rises only when a frame ends, so during a frame it still holds the number of finished
    /// frames; adding 1 gives the running step, counted from 1.
    /// </summary>
    private Counter NewCounter() => new() { Clock = () => m_Step + 1 };

    [Fact]
    public void Repeating_task_run_at_once_fires_immediately_then_every_second_of_steps()
    {
        var c = NewCounter();
        m_Mgr.AddTask(1f, true, c.Hit, true);
        Assert.Equal(1, c.N);
        Host.Frames(150);
        // The first 1 is the immediate call, stamped before a frame has run (m_Step 0 plus 1); the
        // others follow from 1 s / 0.02 s = 50 steps.
        Assert.Equal(new[] { 1, 50, 100, 150 }, c.Steps);
    }

    [Fact]
    public void One_shot_task_with_zero_delay_fires_on_the_next_step_once_and_is_removed()
    {
        var c = NewCounter();
        m_Mgr.AddTask(0f, false, c.Hit, false);
        Assert.Equal(0, c.N);
        Host.Frames(5);
        Assert.Equal(new[] { 1 }, c.Steps);
        Assert.False(m_Mgr.ContainsTask(c.Hit));
    }

    [Fact]
    public void Overshoot_past_zero_is_dropped_so_the_period_is_whole_steps()
    {
        var c = NewCounter();
        // 0.03 s falls to 0.01 after one step and to -0.01 after two, where it fires. Re-arming
        // starts from the full 0.03 again; carrying the -0.01 over would leave 0.02 and fire at
        // step 3.
        m_Mgr.AddTask(0.03f, true, c.Hit, false);
        Host.Frames(6);
        Assert.Equal(new[] { 2, 4, 6 }, c.Steps);
    }

    [Fact]
    public void Paused_task_keeps_its_remaining_time()
    {
        var c = NewCounter();
        m_Mgr.AddTask(3f, false, c.Hit, false);
        // 1.5 s is 75 of the task's 150 steps, so 75 remain through the pause.
        Host.RunSeconds(1.5);
        Assert.True(m_Mgr.PauseTask(new Action(c.Hit)));
        Host.RunSeconds(5);
        Assert.Equal(0, c.N);
        Assert.True(m_Mgr.ResumeTask(new Action(c.Hit)));
        int resumedAt = m_Step;
        Host.Frames(100);
        Assert.Equal(new[] { resumedAt + 75 }, c.Steps);
    }

    [Fact]
    public void Tasks_are_found_by_target_and_method_not_by_delegate_object()
    {
        var c = NewCounter();
        var other = NewCounter();
        m_Mgr.AddTask(1f, false, new Action(c.Hit), false);
        Assert.True(m_Mgr.ContainsTask(new Action(c.Hit)));
        Assert.False(m_Mgr.ContainsTask(new Action(other.Hit)));
        Assert.False(m_Mgr.RemoveTask(new Action(other.Hit)));
        Assert.True(m_Mgr.RemoveTask(new Action(c.Hit)));
        Assert.False(m_Mgr.ContainsTask(c.Hit));
        Host.RunSeconds(2);
        Assert.Equal(0, c.N);
    }

    [Fact]
    public void Pause_and_resume_report_a_missing_task_only_when_there_are_tasks()
    {
        var c = NewCounter();
        Assert.False(m_Mgr.PauseTask(c.Hit));
        Assert.False(m_Mgr.ResumeTask(c.Hit));
        Assert.False(m_Mgr.PauseTask(null));
        Assert.Empty(Errors);

        // With some other task in the list, the same calls still return false but now log a
        // message each.
        m_Mgr.AddTask(1f, false, NewCounter().Hit, false);
        Assert.False(m_Mgr.PauseTask(c.Hit));
        Assert.False(m_Mgr.ResumeTask(c.Hit));
        Assert.Equal(new[] { "没有找到该任务，暂停失败", "没有找到该任务，继续失败" }, Errors);
    }

    [Fact]
    public void The_same_task_object_added_twice_is_kept_once()
    {
        var c = NewCounter();
        var task = new TimeMgr.TimeTask(0.02f, false, c.Hit, false);
        m_Mgr.AddTask(task);
        m_Mgr.AddTask(task);
        m_Mgr.AddTask((TimeMgr.TimeTask?)null);
        // One success followed by a failure proves a single entry, and that the null task was
        // ignored.
        Assert.True(m_Mgr.RemoveTask(c.Hit));
        Assert.False(m_Mgr.RemoveTask(c.Hit));
    }

    [Fact]
    public void The_same_callback_added_twice_makes_two_tasks_and_remove_takes_the_earlier()
    {
        var c = NewCounter();
        m_Mgr.AddTask(0.02f, false, c.Hit, false);
        m_Mgr.AddTask(0.1f, false, c.Hit, false);
        Assert.True(m_Mgr.RemoveTask(c.Hit));
        Host.Frames(10);
        // What remains is the 0.1 s task, due at step 5; had the later one been taken, the hit
        // would be at step 1.
        Assert.Equal(new[] { 5 }, c.Steps);
    }

    [Fact]
    public void Removing_the_next_task_during_a_tick_skips_it_but_the_one_after_still_runs()
    {
        var a = NewCounter();
        var b = NewCounter();
        var d = NewCounter();
        a.OnHit = () => m_Mgr.RemoveTask(b.Hit);
        m_Mgr.AddTask(0.02f, false, a.Hit, false);
        m_Mgr.AddTask(0.02f, false, b.Hit, false);
        m_Mgr.AddTask(0.02f, false, d.Hit, false);
        Host.Frame();
        // b stands after the running task, so taking it out does not cost d its turn in this tick.
        Assert.Equal((1, 0, 1), (a.N, b.N, d.N));
    }

    [Fact]
    public void A_task_that_removes_itself_makes_the_next_one_wait_a_step()
    {
        var a = NewCounter();
        var b = NewCounter();
        a.OnHit = () => m_Mgr.RemoveTask(a.Hit);
        m_Mgr.AddTask(0.02f, true, a.Hit, false);
        m_Mgr.AddTask(0.02f, false, b.Hit, false);
        Host.Frames(5);
        Assert.Equal(new[] { 1 }, a.Steps); // re-armed after the callback, yet gone
        // a leaves the list while it is being served, which costs b its countdown in step 1, so
        // its delay of one step ends in step 2.
        Assert.Equal(new[] { 2 }, b.Steps);
    }

    [Fact]
    public void A_task_added_by_a_callback_counts_down_in_the_same_tick()
    {
        var a = NewCounter();
        var b = NewCounter();
        a.OnHit = () => m_Mgr.AddTask(0.02f, false, b.Hit, false);
        m_Mgr.AddTask(0.02f, false, a.Hit, false);
        Host.Frame();
        Assert.Equal(new[] { 1 }, b.Steps);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tick_goes_on()
    {
        var good = NewCounter();
        int thrown = 0;
        m_Mgr.AddTask(0.04f, true, () => { thrown++; throw new InvalidOperationException("tick boom"); }, false);
        m_Mgr.AddTask(0.04f, true, good.Hit, false);
        Host.Frames(4);
        Assert.Equal(2, thrown);
        // The throwing task stands first, so these hits show that the tick went past it; its two
        // throws show that it was re-armed as well.
        Assert.Equal(new[] { 2, 4 }, good.Steps);
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.StartsWith("action通知异常-->", e));
        Assert.Contains("tick boom", Errors[0]);
    }

    [Fact]
    public void Ticks_come_only_from_fixed_steps()
    {
        var c = NewCounter();
        m_Mgr.AddTask(0.1f, true, c.Hit, false);
        Host.World.Time.FixedDeltaTime = 0.05f; // two frames of 0.02 s hold less than one step
        Host.Frames(10);
        Assert.Equal(2, c.N); // 0.2 s of frames = four steps of 0.05 s = two firings
    }

    [Fact]
    public void Timer_service_survives_scene_loads_and_a_destroyed_one_is_replaced()
    {
        Assert.Equal("DontDestroyOnLoad", m_Mgr.GameObject.Scene!.Name);
        var c = NewCounter();
        m_Mgr.AddTask(0.02f, true, c.Hit, false);
        EngineObject.DestroyImmediate(m_Mgr.GameObject);
        Assert.False(TimeMgr.IsDestoried);
        // The destroyed service takes calls without effect: the tick fires nothing and a newly
        // added task is not kept. IsDestoried stays false here, unlike for ProbeService after its
        // destruction, and Instance makes a replacement.
        m_Mgr.Tick();
        m_Mgr.AddTask(0.02f, true, c.Hit, false);
        Assert.False(m_Mgr.ContainsTask(c.Hit));

        var fresh = TimeMgr.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(m_Mgr, fresh);
        Host.Frames(3);
        Assert.Equal(0, c.N);
    }

    /// <summary>
    /// Counts without a list, since a growing Steps list would itself allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Tally { public int N; public void Hit() => N++; }

    [Fact]
    public void Steady_ticking_allocates_nothing()
    {
        var fires = new Tally();
        m_Mgr.AddTask(0f, true, fires.Hit, false);
        m_Mgr.AddTask(10f, true, new Tally().Hit, false);
        for (int i = 0; i < 10; i++) m_Mgr.Tick(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) m_Mgr.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 10 warm-up ticks plus 1000 measured ones, as a repeating task with zero delay fires on
        // every tick.
        Assert.Equal(1010, fires.N);
        Assert.Equal(0, allocated);
    }
}
