using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Tests.Physics;

namespace Counterweight.Engine.Tests.Core;

/// <summary>
/// Copies taken from the pool play as fresh copies would: the same poses step for step and the same contact
/// callbacks in the same order, data back to the template's, and references kept to a recycled copy seeing a
/// destroyed object until it is taken again.
/// </summary>
public sealed class GameObjectPoolTests
{
    /// <summary>Every collision the ground receives, in the order delivered, with the step it came in.</summary>
    private sealed class GroundLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnCollisionEnter(Collision collision) => Events.Add($"{collision.GameObject.Name}@{PhysicsWorld.Get().StepCount}");
    }

    private static GameObject LinkTemplate()
    {
        using (World.Current.CreatingTemplates())
        {
            var link = new GameObject("Link") { Tag = "Link", Layer = 8 };
            link.AddComponent<Rigidbody>().Mass = 0.1f;
            var j = link.AddComponent<ConfigurableJoint>();
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AutoConfigureConnectedAnchor = false;
            j.Anchor = new Vector3(0, 0.1125f, 0);
            j.ConnectedAnchor = new Vector3(0, -0.1125f, 0);
            link.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.2f, 0.12f);
            var visual = new GameObject("Visual", link.Transform);
            visual.Transform.LocalScale = new Vector3(0.075f, 0.135f, 0.075f);
            return link;
        }
    }

    private sealed record Run(List<ulong> Poses, List<string> Contacts, int Reused);

    /// <summary>
    /// Ropes hung each with a crate, taken down and built again elsewhere: the second rope's links are the first
    /// one's when pooled (taken last first, so their old collider ids would order its contacts backwards), and the
    /// first crate's joint still names the first rope's last link. The third follows a frame without a physics step
    /// (the joints torn down are still listed to be built).
    /// </summary>
    private static Run Play(bool pooled)
    {
        using var host = Scenes.Host();
        var physics = PhysicsWorld.Get();
        var log = Scenes.Ground().AddComponent<GroundLog>();
        var template = LinkTemplate();
        var pool = GameObjectPool.Of(host.World);
        var poses = new List<ulong>();
        int reused = 0;
        var made = new HashSet<GameObject>();

        void Step(int frames)
        {
            for (int i = 0; i < frames; i++) { host.Frame(); poses.Add(physics.PoseHash()); }
        }

        (GameObject Holder, List<GameObject> Links) Hang(string name, Vector3 top, int count)
        {
            var anchor = Scenes.Body(Scenes.Box(name + "Top", top, new Vector3(0.1f, 0.1f, 0.1f)), kinematic: true);
            var holder = new GameObject(name + "Root", anchor.Transform);
            var links = new List<GameObject>();
            Rigidbody previous = anchor;
            for (int i = 0; i < count; i++)
            {
                var link = pooled ? pool.Take(template, holder.Transform) : EngineObject.Instantiate(template, holder.Transform, false);
                if (!made.Add(link)) reused++;
                link.Name = $"{name}{i}";
                link.GetComponent<ConfigurableJoint>()!.ConnectedBody = previous;
                previous = link.GetComponent<Rigidbody>()!;
                // Left on purpose: a fresh copy starts from the template's value, a pooled one must too.
                previous.Constraints |= RigidbodyConstraints.FreezeRotationY;
                links.Add(link);
            }
            var crate = Scenes.Body(Scenes.Box(name + "Crate", top - new Vector3(0, count * 0.225f + 0.3f, 0), new Vector3(0.4f, 0.4f, 0.4f)), mass: 2f);
            crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0);
            var hang = crate.GameObject.AddComponent<ConfigurableJoint>();
            hang.XMotion = hang.YMotion = hang.ZMotion = ConfigurableJointMotion.Locked;
            hang.AutoConfigureConnectedAnchor = false;
            hang.ConnectedAnchor = new Vector3(0, -0.3f, 0);
            hang.ConnectedBody = previous;
            return (holder, links);
        }

        void TakeDown((GameObject Holder, List<GameObject> Links) rope)
        {
            foreach (var link in rope.Links)
                if (pooled) pool.Recycle(link); else EngineObject.Destroy(link);
            EngineObject.Destroy(rope.Holder);
        }

        var a = Hang("A", new Vector3(-1, 3, 0), 6);
        Step(30);
        TakeDown(a); // crate A falls and hits the ground; its joint keeps naming A5
        Step(20);
        var b = Hang("B", new Vector3(1, 0.08f, 0), 8); // at the ground: its links touch it in the same step
        Step(30);
        TakeDown(b);
        host.World.RunFrame(0); // destruction without a step
        poses.Add(physics.PoseHash());
        var c = Hang("C", new Vector3(0, 3.5f, 0.5f), 10);
        Step(60);
        return new Run(poses, log.Events, reused);
    }

    [Fact]
    public void Pooled_copies_give_the_poses_and_contacts_of_fresh_ones()
    {
        var fresh = Play(pooled: false);
        var pooled = Play(pooled: true);
        Assert.Equal(0, fresh.Reused);
        Assert.Equal(14, pooled.Reused); // B took A's six links, C took B's eight
        Assert.True(fresh.Contacts.Count(e => e.StartsWith('B') && !e.StartsWith("BCrate")) >= 4, string.Join(", ", fresh.Contacts));
        Assert.Equal(fresh.Contacts, pooled.Contacts);
        Assert.Equal(fresh.Poses, pooled.Poses);
    }

    [Fact]
    public void A_recycled_copy_looks_destroyed_until_taken_and_comes_back_as_the_template()
    {
        using var host = Scenes.Host();
        var template = LinkTemplate();
        var pool = GameObjectPool.Of(host.World);
        var parent = new GameObject("Parent");
        var copy = pool.Take(template, parent.Transform);
        var body = copy.GetComponent<Rigidbody>()!;
        host.Frame();
        body.Mass = 3f;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        copy.Name = "Renamed";
        copy.Layer = 2;
        copy.Transform.LocalPosition = new Vector3(4, 5, 6);
        copy.Transform.GetChild(0).LocalScale = Vector3.One;
        copy.GetComponent<BoxCollider>()!.Size = Vector3.One;

        pool.Recycle(copy);
        Assert.False(EngineObject.Alive(body));
        host.Frame();
        Assert.False(EngineObject.Alive(body)); // parked: still gone for whoever kept it
        Assert.Equal(1, pool.ParkedCount);
        Assert.Empty(parent.Transform.Children);
        Assert.Null(GameObject.Find("Renamed"));

        var other = new GameObject("Other");
        var again = pool.Take(template, other.Transform);
        Assert.Same(copy, again);
        Assert.True(EngineObject.Alive(body));
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(other.Transform, again.Transform.Parent);
        Assert.Equal(("Link", "Link", 8), (again.Name, again.Tag, again.Layer));
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.075f, 0.135f, 0.075f), again.Transform.GetChild(0).LocalScale);
        Assert.Equal((0.1f, RigidbodyConstraints.None), (body.Mass, body.Constraints));
        Assert.Equal(new Vector3(0.12f, 0.2f, 0.12f), again.GetComponent<BoxCollider>()!.Size);
        host.Frame();
        Assert.True(body.Position.Y < -0.01f, "the body is back in the physics and falls"); // no ground here
    }

    [Fact]
    public void A_copy_destroyed_while_parked_and_a_full_pool_are_never_handed_out()
    {
        using var host = Scenes.Host();
        var template = LinkTemplate();
        var pool = GameObjectPool.Of(host.World);
        var first = pool.Take(template, null);
        pool.Recycle(first);
        host.Frame();
        EngineObject.DestroyImmediate(first);
        var next = pool.Take(template, null);
        Assert.NotSame(first, next);
        Assert.True(EngineObject.Alive(next));

        // Plain objects (not from a pool) are simply destroyed.
        var plain = new GameObject("Plain");
        pool.Recycle(plain);
        host.Frame();
        Assert.Equal(0, pool.ParkedCount);
        Assert.False(EngineObject.Alive(plain));
    }

    [Fact]
    public void Prewarmed_copies_wake_when_taken_and_never_enter_the_physics_before()
    {
        using var host = Scenes.Host();
        var template = LinkTemplate();
        var pool = GameObjectPool.Of(host.World);
        int bodies = PhysicsWorld.Get().BodyCount;
        pool.Prewarm(template, 5);
        pool.Prewarm(template, 3); // already enough
        Assert.Equal(5, pool.ParkedFor(template));
        host.Frame();
        Assert.Equal(bodies, PhysicsWorld.Get().BodyCount);
        var copy = pool.Take(template, null);
        Assert.Equal(4, pool.ParkedFor(template));
        Assert.Equal(bodies + 1, PhysicsWorld.Get().BodyCount);
        Assert.True(copy.ActiveInHierarchy);
    }
}
