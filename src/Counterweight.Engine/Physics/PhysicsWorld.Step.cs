using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    private int m_StepIndex;
    private readonly HashSet<(ulong, ulong)> m_JointPairs = new();
    private readonly Dictionary<PhysicsBody, PhysicsBody> m_UnionParent = new();

    /// <summary>Number of physics steps taken so far.</summary>
    public int StepCount => m_StepIndex;

    public void Step(float dt)
    {
        if (dt <= 0 || Jitter.IsDisposed) return;
        m_StepIndex++;
        BuildDirtyJoints();
        if (m_GroupsDirty) RebuildGroups();
        ReseatMovedColliders();
        SyncFromTransforms(dt);
        Jitter.Step(dt, false);
        SyncToTransforms();
        TestStillTriggers();
        EndStepContacts();
    }

    private void SyncFromTransforms(float dt)
    {
        float baseLin = Settings.BaseLinearDamping, baseAng = Settings.BaseAngularDamping;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var pb = m_Bodies[i];
            var body = pb.Body;
            var t = pb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var rb = pb.Owner;
            if (rb == null)
            {
                if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
                {
                    body.Position = pos.ToJ();
                    body.Orientation = rot.ToJ();
                    pb.SyncedPosition = pos;
                    pb.SyncedRotation = rot;
                }
                continue;
            }
            if (body.MotionType == MotionType.Kinematic)
            {
                if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
                {
                    // Sweep towards the transform so that dynamic bodies in the way are pushed, then snap after the step.
                    var target = pb.BodyPositionFor(pos, rot);
                    body.Velocity = ((target - body.Position.ToNum()) / dt).ToJ();
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNum(), rot, dt).ToJ();
                    pb.KinematicTargetSet = true;
                    pb.KinematicTargetPosition = pos;
                    pb.KinematicTargetRotation = rot;
                    body.SetActivationState(true);
                }
                continue;
            }
            if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
            {
                // The game placed the object: teleport the body there.
                body.Position = pb.BodyPositionFor(pos, rot).ToJ();
                body.Orientation = rot.ToJ();
                pb.SyncedPosition = pos;
                pb.SyncedRotation = rot;
                body.SetActivationState(true);
            }
            var force = rb.TakePendingForce();
            if (force != Vector3.Zero)
            {
                var j = (force * dt).ToJ();
                body.ApplyImpulse(j, true);
            }
            float chainLin = pb.ChainGroup != 0 ? Settings.ChainLinearDamping : 0f;
            float chainAng = pb.ChainGroup != 0 ? Settings.ChainAngularDamping : 0f;
            float lin = 1f - 1f / (1f + (rb.Drag + baseLin + chainLin) * dt);
            float ang = 1f - 1f / (1f + (rb.AngularDrag + baseAng + chainAng) * dt);
            body.Damping = (lin, ang);
        }
    }

    private void SyncToTransforms()
    {
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var pb = m_Bodies[i];
            if (pb.Owner == null) continue;
            var body = pb.Body;
            // The solver takes two steps to put a body to sleep; until then the request stands.
            if (pb.SleepRequested && (!body.IsActive || ++pb.SleepRequestSteps > 2)) { pb.SleepRequested = false; pb.SleepRequestSteps = 0; }
            if (pb.KinematicTargetSet)
            {
                pb.KinematicTargetSet = false;
                body.Position = pb.BodyPositionFor(pb.KinematicTargetPosition, pb.KinematicTargetRotation).ToJ();
                body.Orientation = pb.KinematicTargetRotation.ToJ();
                pb.SyncedPosition = pb.KinematicTargetPosition;
                pb.SyncedRotation = pb.KinematicTargetRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            var t = pb.Transform;
            var q = body.Orientation.ToNum();
            t.SetPositionAndRotation(pb.PivotOf(body.Position.ToNum(), q), q);
            pb.SyncedPosition = t.Position;
            pb.SyncedRotation = t.Rotation;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2 * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    // ---------------------------------------------------------------- joints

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
            if (j.ConnectedBody == rb || j.GameObject == rb.GameObject) MarkJointDirty(j);
    }

    /// <summary>A body leaves the world: joints holding it break (and come back if it returns).</summary>
    private void DropJointsOf(Rigidbody rb)
    {
        foreach (var j in m_Joints)
        {
            if (j.ConnectedBody != rb && j.GameObject != rb.GameObject) continue;
            DestroyConstraints(j);
            MarkJointDirty(j);
        }
    }

    private void DestroyConstraints(Joint j)
    {
        if (j.Built.Count == 0) return;
        foreach (var c in j.Built) if (c.IsValid) Jitter.Remove(c);
        j.Built.Clear();
        m_GroupsDirty = true;
    }

    /// <summary>Builds joints changed since the last step, so that a connected body set right after creation is honoured.</summary>
    private void BuildDirtyJoints()
    {
        if (m_DirtyJoints.Count == 0) return;
        for (int i = 0; i < m_DirtyJoints.Count; i++)
        {
            var j = m_DirtyJoints[i];
            j.Dirty = false;
            DestroyConstraints(j);
            if (!j.Registered || !j.IsActiveAndEnabled || IsDoomed(j)) continue;
            var own = j.GameObject.GetComponent<Rigidbody>();
            if (own?.Body == null) { Log.Warning($"{j.GetType().Name} on {j.GameObject.Path} needs a Rigidbody on its object"); continue; }
            var other = j.ConnectedBody;
            if (other is not null && other.Body == null) continue; // connected body gone: the joint stays broken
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
            own.Body.Body.SetActivationState(true);
            m_GroupsDirty = true;
        }
        m_DirtyJoints.Clear();
    }

    /// <summary>Which bodies are joined (never collide) and which form one rope (none of its links collide).</summary>
    private void RebuildGroups()
    {
        m_GroupsDirty = false;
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
        var ids = new Dictionary<PhysicsBody, int>();
        foreach (var pb in m_UnionParent.Keys)
        {
            var root = Find(pb);
            if (!ids.TryGetValue(root, out int id)) { id = next++; ids[root] = id; }
            pb.ChainGroup = id;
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
