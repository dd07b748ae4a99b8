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

    [Fact]
    public void A_frame_splits_its_time_into_physics_logic_and_the_renderer_s_passes_and_the_next_frame_starts_afresh()
    {
        var world = m_Host.World;
        world.Physics = new SlowPhysics();
        world.Renderer = new SlowRenderer();
        var update = new GameObject("Slow").AddComponent<SlowUpdate>();
        m_Host.Frame(); // starts the behaviour
        m_Host.Frame();

        // One fixed step of 0.02 s per frame: 3 ms of physics; the 5 ms update is logic; the 40 ms draw is neither.
        // Only lower bounds: sleeps overshoot on a loaded machine, but a phase never reads less than it slept.
        double slowLogic = world.Phases.Milliseconds(FramePhase.Logic);
        Assert.True(world.Phases.Milliseconds(FramePhase.Physics) >= 3);
        Assert.True(slowLogic >= 5);
        Assert.True(world.Phases.Milliseconds(FramePhase.Scene) >= 40);
        Assert.True(slowLogic < world.Phases.Milliseconds(FramePhase.Scene), "the draw was counted as logic");

        update.Slow = false;
        world.Physics = null;
        m_Host.Frame();
        Assert.Equal(0, world.Phases.Milliseconds(FramePhase.Physics));
        Assert.True(world.Phases.Milliseconds(FramePhase.Logic) < slowLogic, "the fast frame still counts the slow frame's logic");
    }
}
