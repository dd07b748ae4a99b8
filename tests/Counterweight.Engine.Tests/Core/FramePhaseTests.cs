using System.Diagnostics;

namespace Counterweight.Engine.Tests.Core;

public sealed class FramePhaseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    public void Dispose() => m_Host.Dispose();

    private static void Spin(double ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < ms) { }
    }

    private sealed class SlowPhysics : IPhysicsSystem
    {
        public void Step(float dt) => Spin(3);
        public void DispatchContacts() { }
    }

    private sealed class SlowRenderer : IRenderer
    {
        public void Render(World world)
        {
            long t = Stopwatch.GetTimestamp();
            Spin(40);
            world.Phases.AddSince(FramePhase.Scene, t);
        }
    }

    private sealed class SlowUpdate : Behaviour
    {
        public bool Slow = true;
        protected internal override void Update() { if (Slow) Spin(5); }
    }

    /// <summary>Runs one frame; how long it took as seen from outside, in milliseconds.</summary>
    private double TimedFrame()
    {
        long start = Stopwatch.GetTimestamp();
        m_Host.Frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private double Phase(FramePhase phase) => m_Host.World.Phases.Milliseconds(phase);

    [Fact]
    public void A_frame_splits_its_time_into_physics_logic_and_the_renderer_s_passes_and_the_next_frame_starts_afresh()
    {
        var world = m_Host.World;
        world.Physics = new SlowPhysics();
        world.Renderer = new SlowRenderer();
        var update = new GameObject("Slow").AddComponent<SlowUpdate>();
        m_Host.Frame(); // starts the behaviour
        double slowFrame = TimedFrame();

        // One fixed step of 0.02 s per frame: 3 ms of physics; the 5 ms update is logic; the 40 ms draw is neither.
        // Only bounds a busy machine cannot break: a spin never reads less than it spun, and phases that do not
        // overlap never add up to more than the frame they lie in (a draw counted as logic too would: by 40 ms).
        double slowLogic = Phase(FramePhase.Logic);
        Assert.True(Phase(FramePhase.Physics) >= 3);
        Assert.True(slowLogic >= 5);
        Assert.True(Phase(FramePhase.Scene) >= 40);
        Assert.True(Phase(FramePhase.Physics) + slowLogic + Phase(FramePhase.Scene) <= slowFrame + 1e-6,
            $"the phases ({Phase(FramePhase.Physics):0.#} + {slowLogic:0.#} + {Phase(FramePhase.Scene):0.#} ms) overlap in a {slowFrame:0.#} ms frame");

        update.Slow = false;
        world.Physics = null;
        world.Renderer = null;
        double fastFrame = TimedFrame();
        Assert.Equal(0, Phase(FramePhase.Physics));
        Assert.Equal(0, Phase(FramePhase.Scene));
        Assert.True(Phase(FramePhase.Logic) <= fastFrame + 1e-6, $"the fast frame ({fastFrame:0.#} ms) still counts the slow frame's logic ({Phase(FramePhase.Logic):0.#} ms)");
    }
}
