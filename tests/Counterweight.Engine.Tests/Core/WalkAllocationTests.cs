using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

/// <summary>
/// Walks the renderer and physics do every frame or step (hierarchy collection, contact sends), and the lifecycle walks
/// of switching a tree off and on and of destroying it, allocate nothing.
/// </summary>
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

    private sealed class Plain : Behaviour { }

    /// <summary>A link-like tree: a root with two behaviours and a child with one.</summary>
    private static GameObject Tree(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<Plain>();
        root.AddComponent<Listener>();
        new GameObject("Visual", root.Transform).AddComponent<Plain>();
        return root;
    }

    [Fact]
    public void Switching_a_tree_off_and_on_and_destroying_it_allocate_nothing()
    {
        var tree = Tree("Tree");
        var doomed = new List<GameObject>();
        for (int i = 0; i < 220; i++) doomed.Add(Tree($"Doomed{i}"));
        m_Host.Frame();

        long toggle = AllocatedBy(() => { tree.SetActive(false); tree.SetActive(true); });
        int next = 0;
        long destroy = AllocatedBy(() => { EngineObject.Destroy(doomed[next++]); m_Host.World.RunFrame(0); });

        Assert.True(tree.GetComponent<Plain>()!.IsActiveAndEnabled);
        Assert.All(doomed, d => Assert.Null(GameObject.Find(d.Name)));
        Assert.Equal((0L, 0L), (toggle, destroy));
    }
}
