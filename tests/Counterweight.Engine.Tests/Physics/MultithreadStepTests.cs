using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

/// <summary>Stepping on Jitter's worker threads: safe under many colliding bodies and the same as one thread.</summary>
public sealed class MultithreadStepTests
{
    /// <summary>Every enter callback of the scene, in the order delivered, with the step it came in.</summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> Events = null!;
        protected internal override void OnCollisionEnter(Collision collision) => Events.Add($"{Name}<{collision.GameObject.Name}@{PhysicsWorld.Get().StepCount}");
        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Name}~{other.Name}@{PhysicsWorld.Get().StepCount}");
    }

    private sealed record Run(ulong PoseHash, List<string> Events, int Steps, int MultithreadedSteps, List<string> Errors);

    /// <summary>
    /// Loaded ropes swinging through a heap of falling crates over a floor, with a trigger zone in the middle:
    /// hundreds of contacts a step, made and broken on every worker thread at once.
    /// </summary>
    private static Run Play(int multithreadBodies, int steps)
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level != LogLevel.Info) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            using var host = Scenes.Host();
            var physics = PhysicsWorld.Get();
            physics.Settings.MultithreadBodies = multithreadBodies;
            physics.Settings.AllowSleeping = false;
            physics.ApplySettings();
            var events = new List<string>();
            var bodies = new List<Rigidbody>();
            void Watch(GameObject go) => go.AddComponent<EventLog>().Events = events;

            Watch(Scenes.Ground());
            Watch(Scenes.Box("Zone", new Vector3(0, 1.5f, 0), new Vector3(2, 3, 2), trigger: true));
            for (int i = 0; i < 240; i++)
            {
                // A loose heap: rows offset so that crates land on each other's edges and tumble.
                var at = new Vector3(i % 8 * 0.55f - 2f + i / 64 * 0.2f, 1 + i / 64 * 0.7f + (i % 3) * 0.1f, i / 8 % 8 * 0.55f - 2f);
                var crate = Scenes.Box($"Crate{i}", at, new Vector3(0.4f, 0.4f, 0.4f));
                bodies.Add(Scenes.Body(crate, mass: 0.5f));
                Watch(crate);
            }
            for (int r = 0; r < 6; r++)
            {
                var top = Scenes.Body(Scenes.Box($"Top{r}", new Vector3(r * 0.8f - 2f, 7, -4), new Vector3(0.1f, 0.1f, 0.1f)), kinematic: true);
                var links = Scenes.Chain(top, 25);
                bodies.AddRange(links);
                var load = Scenes.Box($"Load{r}", new Vector3(r * 0.8f - 2f, 7 - 25 * 0.225f - 0.3f, -4), new Vector3(0.5f, 0.5f, 0.5f));
                var loadBody = Scenes.Body(load, mass: 4f);
                bodies.Add(loadBody);
                Watch(load);
                var hang = load.AddComponent<ConfigurableJoint>();
                hang.XMotion = hang.YMotion = hang.ZMotion = ConfigurableJointMotion.Locked;
                hang.AutoConfigureConnectedAnchor = false;
                hang.Anchor = new Vector3(0, 0.25f, 0);
                hang.ConnectedAnchor = new Vector3(0, -0.1125f, 0);
                hang.ConnectedBody = links[^1];
                host.Frame();
                loadBody.AddImpulse(new Vector3(0, 0, 25)); // swing into the heap
            }
            // A crate falling with a short rope below it whose links sit under the crate in the hierarchy, and a
            // smaller crate of its own on it: poses that depend on another body's are written parents first on
            // one thread or many.
            var swing = Scenes.Box("Swing", new Vector3(1.5f, 6, 2), new Vector3(0.5f, 0.5f, 0.5f));
            var swingBody = Scenes.Body(swing, mass: 2f);
            bodies.Add(swingBody);
            bodies.AddRange(Scenes.Chain(swingBody, 8));
            bodies.Add(Scenes.Body(Scenes.Box("Rider", new Vector3(1.5f, 6.4f, 2), new Vector3(0.2f, 0.2f, 0.2f), parent: swing.Transform), mass: 0.3f));
            Watch(swing);
            int multithreaded = 0;
            for (int i = 0; i < steps; i++)
            {
                host.Frame();
                if (physics.LastStepMultithreaded) multithreaded++;
            }
            return new Run(PoseHash(bodies), events, steps, multithreaded, errors);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>FNV-1a over the bits of every pose, in creation order (nothing seeded per process).</summary>
    private static ulong PoseHash(List<Rigidbody> bodies)
    {
        ulong h = 14695981039346656037;
        void Mix(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211; }
        foreach (var b in bodies)
        {
            var p = b.Transform.Position; var q = b.Transform.Rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }

    [Fact]
    public void Colliding_heap_steps_on_worker_threads_without_faults_and_matches_one_thread_pose_for_pose()
    {
        var one = Play(multithreadBodies: 0, steps: 120);
        var many = Play(multithreadBodies: 1, steps: 120);

        Assert.Empty(one.Errors);
        Assert.Empty(many.Errors);
        Assert.Equal(0, one.MultithreadedSteps);
        Assert.Equal(many.Steps, many.MultithreadedSteps);
        Assert.True(many.Events.Count > 200, $"the scene must really collide ({many.Events.Count} enter callbacks)");
        Assert.Contains(many.Events, e => e.StartsWith("Zone~", StringComparison.Ordinal));
        Assert.Contains(many.Events, e => e.StartsWith("Load", StringComparison.Ordinal) && e.Contains("<Crate", StringComparison.Ordinal));
        Assert.Equal(one.Events, many.Events);
        Assert.Equal(one.PoseHash, many.PoseHash);
    }

    [Fact]
    public void Small_worlds_stay_on_one_thread_and_large_ones_go_wide_at_the_threshold()
    {
        using var host = Scenes.Host();
        var physics = PhysicsWorld.Get();
        physics.Settings.MultithreadBodies = 20;
        for (int i = 0; i < 19; i++) Scenes.Body(Scenes.Box($"B{i}", new Vector3(i, 5, 0)));
        host.Frame();
        Assert.False(physics.LastStepMultithreaded);
        Scenes.Body(Scenes.Box("B19", new Vector3(19, 5, 0)));
        host.Frame();
        Assert.True(physics.LastStepMultithreaded);
    }
}
