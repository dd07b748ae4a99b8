using System.Numerics;
using Jitter2.Dynamics;

namespace Counterweight.Engine;

/// <summary>Joint bookkeeping: building solver constraints, breaking them with their bodies, and the pairs they keep apart.</summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<(ulong, ulong)> m_JointPairs = new();
    private readonly Dictionary<PhysicsBody, PhysicsBody> m_UnionParent = new();
    private readonly Dictionary<PhysicsBody, int> m_GroupIds = new();
    /// <summary>
    /// A step that builds at least this many joints builds a scene's ropes at once (a level's start, a large scene):
    /// only then are the broad phase's pairs and Jitter's islands put in order, work that allocates.
    /// </summary>
    private const int MassBuild = 64;
    private bool m_PairsStale;

    internal void AddJoint(Joint j)
    {
        if (j.Registered || IsDoomed(j) || World.IsTemplate(j.GameObject)) return;
        j.Registered = true;
        m_Joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        m_Joints.Remove(j);
        DestroyConstraints(j);
    }

    internal void MarkJointDirty(Joint j)
    {
        if (j.Dirty) return;
        j.Dirty = true;
        m_DirtyJoints.Add(j);
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        foreach (var j in m_Joints)
            if ((j.ConnectedBody == rb && !j.ConnectedGone) || j.GameObject == rb.GameObject) MarkJointDirty(j);
    }

    /// <summary>A body leaves the world: joints holding it break (and come back if it returns).</summary>
    private void DropJointsOf(Rigidbody rb)
    {
        foreach (var j in m_Joints)
        {
            if ((j.ConnectedBody != rb || j.ConnectedGone) && j.GameObject != rb.GameObject) continue;
            DestroyConstraints(j);
            MarkJointDirty(j);
        }
    }

    private void DestroyConstraints(Joint j)
    {
        if (j.Built.Count == 0) return;
        // What a joint held goes free: both sides wake (a resting body stays asleep otherwise).
        WakeJoined(j);
        foreach (var c in j.Built) if (c.IsValid) Jitter.Remove(c);
        j.Built.Clear();
        m_GroupsDirty = true;
    }

    /// <summary>Builds joints changed since the last step, so that a connected body set right after creation is honoured.</summary>
    private void BuildDirtyJoints()
    {
        if (m_DirtyJoints.Count == 0) return;
        int built = 0;
        for (int i = 0; i < m_DirtyJoints.Count; i++)
        {
            var j = m_DirtyJoints[i];
            j.Dirty = false;
            DestroyConstraints(j);
            if (!j.Registered || !j.IsActiveAndEnabled || IsDoomed(j)) continue;
            var own = j.GameObject.GetComponent<Rigidbody>();
            if (own?.Body == null) { Log.Warning($"{j.GetType().Name} on {j.GameObject.Path} needs a Rigidbody on its object"); continue; }
            var other = j.ConnectedBody;
            if (other is not null && (other.Body == null || j.ConnectedGone)) continue; // connected body gone: the joint stays broken
            if (other == own) continue;
            var worldAnchor = own.Transform.TransformPoint(j.Anchor);
            Vector3 worldConnected;
            if (j.AutoConfigureConnectedAnchor)
            {
                worldConnected = worldAnchor;
                j.SetConnectedAnchorSilently(other != null ? other.Transform.InverseTransformPoint(worldAnchor) : worldAnchor);
            }
            else worldConnected = other != null ? other.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
            var b = other?.Body!.Body ?? Jitter.NullBody;
            try { j.BuildConstraints(this, own.Body.Body, b, worldAnchor, worldConnected); }
            catch (Exception e) { Log.Exception(e, $"{j.GetType().Name} on {j.GameObject.Path}"); DestroyConstraints(j); }
            WakeJoined(j);
            m_GroupsDirty = true;
            if (j.Built.Count > 0) built++;
        }
        if (built >= MassBuild)
        {
            KeepIslandsInBuildingOrder();
            m_PairsStale = true;
        }
        m_DirtyJoints.Clear();
    }

    private void WakeJoined(Joint j)
    {
        if (j.GameObject.GetComponent<Rigidbody>()?.Body is { } own) KeepAwake(own);
        if (j.ConnectedBody?.Body is { } other) KeepAwake(other);
    }

    /// <summary>Which bodies are joined (never collide) and which form one rope (none of its links collide).</summary>
    private void RebuildGroups()
    {
        m_GroupsDirty = false;
        m_DampingStale = true;
        m_JointPairs.Clear();
        m_UnionParent.Clear();
        foreach (var pb in m_Bodies) pb.ChainGroup = 0;
        foreach (var j in m_Joints)
        {
            if (j.Built.Count == 0) continue;
            var a = j.GameObject.GetComponent<Rigidbody>()?.Body;
            var b = j.ConnectedBody?.Body;
            if (a == null || b == null) continue;
            m_JointPairs.Add(PairOf(a.Body, b.Body));
            if (j.Chains) Union(a, b);
        }
        int next = 1;
        var ids = m_GroupIds;
        ids.Clear();
        foreach (var pb in m_UnionParent.Keys)
        {
            var root = Find(pb);
            if (!ids.TryGetValue(root, out int id)) { id = next++; ids[root] = id; }
            pb.ChainGroup = id;
        }
        // After a mass build the pair set is made again (new links were all paired with each other when they were
        // made). That allocates, so smaller changes leave it: stale pairs are filtered in each step as before, and a
        // pair the old groups kept out (a cut rope's halves) comes in once either body moves past its box's margin.
        if (m_PairsStale)
        {
            m_PairsStale = false;
            Jitter.DynamicTree.Filter = m_TreeFilter;
        }
    }

    private PhysicsBody Find(PhysicsBody x)
    {
        while (m_UnionParent.TryGetValue(x, out var p) && p != x) x = p;
        return x;
    }

    private void Union(PhysicsBody a, PhysicsBody b)
    {
        m_UnionParent.TryAdd(a, a);
        m_UnionParent.TryAdd(b, b);
        var ra = Find(a); var rbRoot = Find(b);
        if (ra != rbRoot) m_UnionParent[ra] = rbRoot;
    }

    internal static (ulong, ulong) PairOf(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal bool Joined(RigidBody a, RigidBody b) => m_JointPairs.Count > 0 && m_JointPairs.Contains(PairOf(a, b));
}
