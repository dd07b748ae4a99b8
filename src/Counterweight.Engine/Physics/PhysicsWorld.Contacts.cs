using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public int LastSeen;
    }

    private readonly struct PendingContact(Collider a, Collider b, bool trigger, Vector3 point)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Trigger = trigger;
        public readonly Vector3 Point = point;
    }

    /// <summary>A touching pair as the narrow phase saw it, lower collider id first, with where the two met.</summary>
    private readonly struct SeenContact(long key, Collider low, Collider high, bool trigger, Vector3 point)
    {
        public readonly long Key = key;
        public readonly Collider Low = low, High = high;
        public readonly bool Trigger = trigger;
        public readonly Vector3 Point = point;
    }

    /// <summary>
    /// The world point where the pair whose enter callbacks are running met: halfway between the deepest points of
    /// the two shapes in the step that first saw them touch. Only meaningful inside an enter callback.
    /// </summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>
    /// Raised for every pair that starts touching, just before its enter callbacks, with the point where they met:
    /// what the physics saw, for observers that check what the game made of it.
    /// </summary>
    public event Action<Collider, Collider, Vector3>? ContactBegan;

    private readonly Dictionary<long, Pair> m_Pairs = new();
    // Filled by the narrow phase, which runs on Jitter's worker threads in a multithreaded step.
    private readonly List<SeenContact> m_Seen = new();
    private readonly Lock m_SeenGate = new();
    private readonly Stack<Pair> m_PairPool = new();
    private readonly List<long> m_KeyScratch = new();
    private readonly List<PendingContact> m_Pending = new();
    private readonly List<PendingContact> m_Dispatching = new();
    private readonly List<IDynamicTreeProxy> m_ProxyScratch = new();

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>A touching pair seen in this step; a new one is queued for its enter callbacks.</summary>
    private void SeePair(Collider a, Collider b, bool trigger, Vector3 point)
    {
        long key = KeyOf(a, b);
        if (m_Pairs.TryGetValue(key, out var p)) { p.LastSeen = m_StepIndex; return; }
        p = m_PairPool.Count > 0 ? m_PairPool.Pop() : new Pair();
        p.A = a; p.B = b; p.Trigger = trigger; p.LastSeen = m_StepIndex;
        m_Pairs[key] = p;
        m_Pending.Add(new PendingContact(a, b, trigger, point));
    }

    /// <summary>Called by the narrow phase from any thread; the pair is taken in after the step (<see cref="TakeSeenContacts"/>).</summary>
    private void RecordSeen(Collider a, Collider b, bool trigger, Vector3 point)
    {
        var seen = a.Id < b.Id ? new SeenContact(KeyOf(a, b), a, b, trigger, point) : new SeenContact(KeyOf(a, b), b, a, trigger, point);
        lock (m_SeenGate) m_Seen.Add(seen);
    }

    /// <summary>
    /// Takes in the pairs the step saw, ordered by collider ids: worker threads report in whatever order they run, and
    /// the order of enter callbacks must not depend on that (nor on whether the step ran on one thread or many).
    /// </summary>
    private void TakeSeenContacts()
    {
        if (m_Seen.Count == 0) return;
        m_Seen.Sort(s_SeenOrder);
        foreach (var c in m_Seen) SeePair(c.Low, c.High, c.Trigger, c.Point);
        m_Seen.Clear();
    }

    // One pair of colliders can touch through several shape pairs (a compound, a mesh); the sort is not stable, so
    // the point taken for the pair is the least by coordinates, whatever order the workers reported in.
    private static readonly Comparison<SeenContact> s_SeenOrder = static (x, y) =>
    {
        int c = x.Key.CompareTo(y.Key);
        if (c != 0) return c;
        c = x.Point.X.CompareTo(y.Point.X);
        if (c != 0) return c;
        c = x.Point.Y.CompareTo(y.Point.Y);
        return c != 0 ? c : x.Point.Z.CompareTo(y.Point.Z);
    };

    /// <summary>Pairs not seen in this step have separated (pairs of two sleeping bodies are not tested, so they stay).</summary>
    private void EndStepContacts()
    {
        m_KeyScratch.Clear();
        foreach (var kv in m_Pairs)
        {
            var p = kv.Value;
            if (p.LastSeen == m_StepIndex) continue;
            if (Sleeps(p.A) && Sleeps(p.B)) { p.LastSeen = m_StepIndex; continue; }
            m_KeyScratch.Add(kv.Key);
        }
        foreach (var k in m_KeyScratch) RemovePair(k);
    }

    private static bool Sleeps(Collider c) => c.AttachedBody is { } pb && (!pb.Body.IsActive || pb.Body.MotionType == MotionType.Static);

    private void RemovePair(long key)
    {
        if (!m_Pairs.Remove(key, out var p)) return;
        p.A = null!; p.B = null!;
        m_PairPool.Push(p);
    }

    private void ForgetPairsOf(Collider c)
    {
        if (m_Pairs.Count == 0) return;
        m_KeyScratch.Clear();
        foreach (var kv in m_Pairs) if (kv.Value.A == c || kv.Value.B == c) m_KeyScratch.Add(kv.Key);
        foreach (var k in m_KeyScratch) RemovePair(k);
    }

    private void ForgetPairsOf(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders) ForgetPairsOf(c);
    }

    public void DispatchContacts()
    {
        if (m_Pending.Count == 0) return;
        // Callbacks may destroy objects or step nothing else; work on a copy so new contacts wait for the next round.
        m_Dispatching.Clear();
        m_Dispatching.AddRange(m_Pending);
        m_Pending.Clear();
        foreach (var pc in m_Dispatching)
        {
            if (!Live(pc.A) || !Live(pc.B)) continue;
            if (!m_Pairs.ContainsKey(KeyOf(pc.A, pc.B))) continue;
            ContactPoint = pc.Point;
            ContactBegan?.Invoke(pc.A, pc.B, pc.Point);
            if (!Live(pc.A) || !Live(pc.B)) continue;
            Deliver(pc.A, pc.B, pc.Trigger);
            if (!Live(pc.A) || !Live(pc.B)) continue;
            Deliver(pc.B, pc.A, pc.Trigger);
        }
        m_Dispatching.Clear();
    }

    private static bool Live(Collider c) => c.AttachedBody != null && !IsDoomed(c) && c.IsActiveAndEnabled;

    private static void Deliver(Collider self, Collider other, bool trigger)
    {
        var go = self.GameObject;
        var bodyGo = self.AttachedBody?.Owner?.GameObject;
        if (trigger)
        {
            go.SendTriggerEnter(other);
            if (bodyGo != null && bodyGo != go && !bodyGo.IsDestroyed) bodyGo.SendTriggerEnter(other);
        }
        else
        {
            var collision = other.AsContact;
            go.SendCollisionEnter(collision);
            if (bodyGo != null && bodyGo != go && !bodyGo.IsDestroyed) bodyGo.SendCollisionEnter(collision);
        }
    }

    /// <summary>
    /// Jitter never tests pairs in which no body is dynamic, yet a trigger riding a kinematic body must still notice
    /// kinematic or static colliders: those pairs are tested here, after the step.
    /// </summary>
    private void TestStillTriggers()
    {
        if (m_AttachedTriggers == 0) return;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var pb = m_Bodies[i];
            if (pb.Body.MotionType == MotionType.Dynamic) continue;
            for (int c = 0; c < pb.Colliders.Count; c++)
            {
                var col = pb.Colliders[c];
                if (!col.IsTrigger) continue;
                foreach (var shape in col.Shapes) TestStillTrigger(pb, col, shape);
            }
        }
    }

    private void TestStillTrigger(PhysicsBody pb, Collider col, RigidBodyShape shape)
    {
        var body = pb.Body;
        var pos = body.Position;
        var ori = body.Orientation;
        shape.CalculateBoundingBox(ori, pos, out var box);
        m_ProxyScratch.Clear();
        Jitter.DynamicTree.Query(m_ProxyScratch, box);
        foreach (var proxy in m_ProxyScratch)
        {
            if (proxy is not RigidBodyShape os) continue;
            var ob = os.RigidBody;
            if (ob == null || ob == body || ob.MotionType == MotionType.Dynamic) continue;
            if (body.MotionType != MotionType.Kinematic && ob.MotionType != MotionType.Kinematic) continue;
            var oc = ColliderOf(os);
            if (oc == null || oc == col) continue;
            if (!LayersCollide(col.GameObject.Layer, oc.GameObject.Layer)) continue;
            if (ob.Tag is PhysicsBody opb && ((pb.ChainGroup != 0 && pb.ChainGroup == opb.ChainGroup) || Joined(body, ob))) continue;
            var opos = ob.Position;
            var oori = ob.Orientation;
            if (NarrowPhase.MprEpa(shape, os, ori, oori, pos, opos, out var pa, out var pbPoint, out _, out float depth) && depth >= 0)
                SeePair(col, oc, true, ((pa + pbPoint) * 0.5f).ToNum());
        }
    }

    /// <summary>
    /// Keeps pairs that can never touch out of the broad phase's pair set altogether: shapes of one body, links of
    /// one rope and joined bodies. A rope's links overlap their neighbours' boxes all the time, so otherwise the
    /// set holds about a dozen pairs per link, each filtered again in every step. Groups and joints change only
    /// between steps; <see cref="RebuildGroups"/> has the set made again after a mass build of joints.
    /// </summary>
    private bool NeverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == bb) return false;
        if (ba.Tag is PhysicsBody pa && bb.Tag is PhysicsBody pb && pa.ChainGroup != 0 && pa.ChainGroup == pb.ChainGroup) return false;
        return !Joined(ba, bb);
    }

    /// <summary>
    /// Layers, joined bodies and ropes' own links never even become candidate pairs. May run on worker threads: it
    /// only reads tables that change between steps, never during one.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // Body checks first: most candidate pairs in a rope scene are neighbouring links.
            if (a.RigidBody.Tag is PhysicsBody pa && b.RigidBody.Tag is PhysicsBody pb2)
            {
                if (pa.ChainGroup != 0 && pa.ChainGroup == pb2.ChainGroup) return false;
                if (world.Joined(a.RigidBody, b.RigidBody)) return false;
            }
            var ca = world.ColliderOf(a);
            var cb = world.ColliderOf(b);
            if (ca == null || cb == null) return true;
            return world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    /// <summary>
    /// Records touching pairs; triggers are reported but never become contacts. Runs on worker threads in a
    /// multithreaded step: it only reads what the step does not change and hands pairs over through <see cref="RecordSeen"/>.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter m_Edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ca = world.ColliderOf(shapeA);
            var cb = world.ColliderOf(shapeB);
            if (ca == null || cb == null) return m_Edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0) world.RecordSeen(ca, cb, true, ((pointA + pointB) * 0.5f).ToNum());
                return false;
            }
            if (!m_Edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration >= -1e-3f) world.RecordSeen(ca, cb, false, ((pointA + pointB) * 0.5f).ToNum());
            return true;
        }
    }
}
