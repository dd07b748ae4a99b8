using System.Numerics;
using Counterweight.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Counterweight.Engine.Tests.Physics;

/// <summary>
/// A body that leaves the world and comes back (a pooled rope link, an object switched off and on) costs the solver
/// a new body and shape each time; the layer's own objects for it are used again, so it adds no garbage of its own.
/// </summary>
public sealed class BodyReuseTests : IDisposable
{
    private readonly HeadlessHost m_Host = Scenes.Host();
    public void Dispose() => m_Host.Dispose();

    private static long PerCycle(Action cycle)
    {
        for (int i = 0; i < 50; i++) cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int n = 400;
        for (int i = 0; i < n; i++) cycle();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    }

    [Fact]
    public void A_body_coming_back_allocates_no_more_than_the_solver_body_it_gets()
    {
        // As a rope link is made: the rigid body first, then its box.
        var go = new GameObject("Link");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.AddComponent<Rigidbody>().Mass = 0.05f;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        m_Host.Frame();

        long ours = PerCycle(() => { go.SetActive(false); go.SetActive(true); });

        // The yardstick: a bare solver's body and box made and taken out the same way.
        using var bare = new PhysicsWorld();
        long solver = PerCycle(() =>
        {
            var body = bare.Jitter.CreateRigidBody();
            body.AddShape(new BoxShape(0.1f, 0.4f, 0.1f));
            body.SetMassInertia(0.05f);
            bare.Jitter.Remove(body);
        });

        Assert.True(go.GetComponent<Rigidbody>()!.HasBody);
        // Averaged over the cycles, so a list of the solver's growing once shows as a byte or two.
        Assert.InRange(ours, 0, solver + 16);
    }
}
