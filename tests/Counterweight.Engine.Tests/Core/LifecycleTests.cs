/*
 * Pins down the order in which the engine calls a behaviour's steps, and how activation, enabling,
 * exceptions and destruction change it. Probe writes each call to the static Events list, and
 * tests compare that list with the expected sequence after advancing the headless host frame by
 * frame. Awake and OnEnable run inside AddComponent, while Start and the updates need a frame.
 * With a 0.02 s frame time, the first frame holds exactly one fixed step.
 */
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    /// <summary>
    /// Static so that the nested Probe can reach it. It outlives the test instance, so the
    /// constructor must empty it or one test would see another's events.
    /// </summary>
    private static readonly List<string> Events = new();

    public LifecycleTests() { Events.Clear(); Log.WriteToConsole = false; }
    public void Dispose() => m_Host.Dispose();

    private sealed class Probe : Behaviour
    {
        public string Label = "p";
        protected internal override void Awake() => Events.Add($"{Label}.Awake");
        protected internal override void OnEnable() => Events.Add($"{Label}.OnEnable");
        protected internal override void Start() => Events.Add($"{Label}.Start");
        protected internal override void FixedUpdate() => Events.Add($"{Label}.FixedUpdate");
        protected internal override void Update() => Events.Add($"{Label}.Update");
        protected internal override void OnDisable() => Events.Add($"{Label}.OnDisable");
        protected internal override void OnDestroy() => Events.Add($"{Label}.OnDestroy");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Steps_run_in_engine_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var go = new GameObject("A");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Events);

        m_Host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update" }, Events);

        Events.Clear();
        EngineObject.Destroy(go);
        // Destroy marks the object at once but runs no callbacks; they come in the next frame,
        // with no update before them.
        Assert.Empty(Events);
        Assert.True(go.IsDestroyed);
        m_Host.Frame();
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Events);
    }

    [Fact]
    public void Inactive_object_runs_creation_step_at_first_activation_only()
    {
        var go = new GameObject("B");
        go.SetActive(false);
        // Adding to an inactive object runs nothing, not even Awake, and passing frames do not
        // change that.
        go.AddComponent<Probe>();
        m_Host.Frame();
        Assert.Empty(Events);

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Awake appears once although the object was activated twice, and Start is missing because
        // no frame ran after activation.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable" }, Events);
    }

    [Fact]
    public void Exception_in_a_step_is_logged_with_the_object_path_and_the_loop_goes_on()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            var root = new GameObject("Root");
            var child = new GameObject("Bad", root.Transform);
            child.AddComponent<Thrower>();
            // A healthy behaviour alongside the failing one: its update in the same frame shows
            // that the exception did not end the loop.
            new GameObject("Good").AddComponent<Probe>();
            m_Host.Frame();
            Assert.Contains("p.Update", Events);
            // The path includes the parent, so the log tells apart objects that share a name.
            Assert.Contains(errors, e => e.Contains("Root/Bad") && e.Contains("boom"));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Disabled_behaviour_gets_no_update_and_start_waits_for_enabling()
    {
        var go = new GameObject("C");
        var p = go.AddComponent<Probe>();
        // AddComponent has already run Awake and OnEnable by now; disabling before the first frame
        // holds back Start, which then runs in the first frame after enabling.
        p.Enabled = false;
        m_Host.Frames(2);
        Assert.DoesNotContain("p.Start", Events);
        Assert.DoesNotContain("p.Update", Events);
        p.Enabled = true;
        m_Host.Frame();
        Assert.Contains("p.Start", Events);
        Assert.Contains("p.Update", Events);
    }
}
