/*
 * Measures the bytes that collecting components from a tree and sending contact callbacks
 * allocate, and expects none. The test builds the tree and two listeners, runs one frame, then
 * hands each operation to a helper that warms it up before it counts. The call counts are checked
 * as well, so that a walk which did nothing cannot pass.
 */
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

/// <summary>Walks the renderer and physics do every frame or step (hierarchy collection, contact sends) allocate nothing.</summary>
public sealed class WalkAllocationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    public void Dispose() => m_Host.Dispose();

    private sealed class Listener : Behaviour
    {
        public int Collisions, Triggers;
        public GameObject? Relay;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Collisions++;
            // A callback sending on to another object: the sends nest, each with its own copy of the components.
            Relay?.SendTriggerEnter(collision.Collider);
        }
        protected internal override void OnTriggerEnter(Collider other) => Triggers++;
    }

    private static long AllocatedBy(Action step)
    {
        // The first 20 calls are not measured: they let the methods be compiled and the lists grow
        // to their working size. The 200 after them are, on this thread only.
        for (int i = 0; i < 20; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Collecting_a_tree_and_sending_contacts_allocate_nothing()
    {
        var root = new GameObject("Root");
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject($"Child{i}", root.Transform);
            new GameObject($"Leaf{i}", child.Transform).AddComponent<BoxCollider>();
        }
        var relay = new GameObject("Relay").AddComponent<Listener>();
        var self = root.AddComponent<Listener>();
        // Only the root's listener relays, so each collision causes one nested trigger send and
        // the chain ends there.
        self.Relay = relay.GameObject;
        var other = new GameObject("Other").AddComponent<BoxCollider>();
        var collision = new Collision(other);
        m_Host.Frame();
        var found = new List<BoxCollider>();

        // The list is cleared but keeps its capacity, so refilling it needs no new array, and it
        // ends with the three leaves of the last call.
        long collect = AllocatedBy(() => { found.Clear(); root.CollectInChildren(found, false); });
        long send = AllocatedBy(() => root.SendCollisionEnter(collision));

        Assert.Equal(3, found.Count);
        // 20 warm-up calls and 200 measured ones.
        Assert.Equal(220, self.Collisions);
        Assert.Equal(220, relay.Triggers);
        Assert.Equal((0L, 0L), (collect, send));
    }
}
