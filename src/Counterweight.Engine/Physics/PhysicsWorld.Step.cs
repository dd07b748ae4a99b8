using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    private int m_StepIndex;

    /// <summary>Number of physics steps taken so far.</summary>
    public int StepCount => m_StepIndex;

    /// <summary>Whether the last step ran on Jitter's worker threads (see <see cref="PhysicsSettings.MultithreadBodies"/>).</summary>
    public bool LastStepMultithreaded { get; private set; }

    public void Step(float dt)
    {
        if (dt <= 0 || Jitter.IsDisposed) return;
        m_StepIndex++;
        BuildDirtyJoints();
        if (m_GroupsDirty) RebuildGroups();
        ReseatMovedColliders();
        SyncFromTransforms(dt);
        WakeKeptAwake();
        // Deterministic solving gives the same poses on one thread or many, so the choice is only about speed.
        LastStepMultithreaded = Settings.MultithreadBodies > 0 && m_Bodies.Count >= Settings.MultithreadBodies;
        if (!LastStepMultithreaded) Jitter.Step(dt, false);
        else lock (SharedWorkers) Jitter.Step(dt, true);
        TakeSeenContacts();
        SyncToTransforms();
        TestStillTriggers();
        EndStepContacts();
        RaiseStepped();
    }

    // Jitter's worker threads are one pool for the whole process: two runs stepping on it at once would hand each
    // other's tasks around, so a multithreaded step waits for another run's to finish.
    private static readonly object SharedWorkers = new();

    // A body the game changed (made dynamic, given gravity, joined or cut loose) is woken before each of the next
    // few steps. Waking it once is not enough: a kinematic body held still for seconds is awake but its island
    // counts as resting, and Jitter put such a body to sleep at the first step after it was released, without
    // moving it (level 1014's left plank hung in the air for the whole judging at 60 fps).
    private const int KeptAwakeSteps = 3;
    private readonly List<PhysicsBody> m_KeptAwake = new();

    internal void KeepAwake(PhysicsBody pb)
    {
        if (!pb.KeptAwakeListed) { pb.KeptAwakeListed = true; m_KeptAwake.Add(pb); }
        pb.WakeSteps = KeptAwakeSteps;
    }

    private void WakeKeptAwake()
    {
        if (m_KeptAwake.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < m_KeptAwake.Count; i++)
        {
            var pb = m_KeptAwake[i];
            // A body sent to sleep on purpose since (WakeSteps cleared) or gone from the world drops out.
            if (pb.WakeSteps <= 0 || pb.Index < 0 || !pb.Body.IsValid) { pb.WakeSteps = 0; pb.KeptAwakeListed = false; continue; }
            if (pb.Body.MotionType != MotionType.Static) pb.Body.SetActivationState(true);
            if (--pb.WakeSteps > 0) m_KeptAwake[kept++] = pb;
            else pb.KeptAwakeListed = false;
        }
        m_KeptAwake.RemoveRange(kept, m_KeptAwake.Count - kept);
    }

    private readonly List<PhysicsBody> m_SyncQueue = new();
    private static readonly Comparison<PhysicsBody> s_ByIndex = static (a, b) => a.Index.CompareTo(b.Index);
    // Damping depends on the step length and the settings: a change of either sets every body's again.
    private bool m_DampingStale = true;
    private float m_DampingDt, m_DampingBaseLin, m_DampingBaseAng, m_DampingChainLin, m_DampingChainAng;

    /// <summary>Asks the next step to look at this body (see <see cref="SyncNeeds"/>).</summary>
    internal void QueueSync(PhysicsBody pb, SyncNeeds needs)
    {
        if (pb.Index < 0) return;
        if (pb.Needs == SyncNeeds.None) m_SyncQueue.Add(pb);
        pb.Needs |= needs;
    }

    private void RenumberBodies()
    {
        if (!m_IndicesDirty) return;
        m_IndicesDirty = false;
        for (int i = 0; i < m_Bodies.Count; i++) m_Bodies[i].Index = i;
    }

    /// <summary>
    /// Takes the game's changes into the solver: objects it moved, forces, damping. Only queued bodies are looked at,
    /// in the world's body order (parents first), as a walk over every body would.
    /// </summary>
    private void SyncFromTransforms(float dt)
    {
        var st = Settings;
        if (m_DampingStale || dt != m_DampingDt || st.BaseLinearDamping != m_DampingBaseLin || st.BaseAngularDamping != m_DampingBaseAng
            || st.ChainLinearDamping != m_DampingChainLin || st.ChainAngularDamping != m_DampingChainAng)
        {
            m_DampingStale = false;
            m_DampingDt = dt;
            m_DampingBaseLin = st.BaseLinearDamping; m_DampingBaseAng = st.BaseAngularDamping;
            m_DampingChainLin = st.ChainLinearDamping; m_DampingChainAng = st.ChainAngularDamping;
            for (int i = 0; i < m_Bodies.Count; i++)
                if (m_Bodies[i].Owner != null) QueueSync(m_Bodies[i], SyncNeeds.Damping);
        }
        if (m_SyncQueue.Count == 0) return;
        RenumberBodies();
        if (m_SyncQueue.Count > 1) m_SyncQueue.Sort(s_ByIndex);
        for (int i = 0; i < m_SyncQueue.Count; i++)
        {
            var pb = m_SyncQueue[i];
            var needs = pb.Needs;
            pb.Needs = SyncNeeds.None;
            if (pb.Index >= 0) SyncFromTransform(pb, needs, dt);
        }
        m_SyncQueue.Clear();
    }

    private void SyncFromTransform(PhysicsBody pb, SyncNeeds needs, float dt)
    {
        var body = pb.Body;
        var t = pb.Transform;
        var rb = pb.Owner;
        bool moved = false;
        Vector3 pos = default;
        Quaternion rot = default;
        if ((needs & SyncNeeds.Pose) != 0)
        {
            pos = t.Position;
            rot = t.Rotation;
            moved = pos != pb.SyncedPosition || rot != pb.SyncedRotation;
        }
        if (rb == null)
        {
            if (moved)
            {
                body.Position = pos.ToJ();
                body.Orientation = rot.ToJ();
                pb.SyncedPosition = pos;
                pb.SyncedRotation = rot;
            }
            return;
        }
        if (body.MotionType == MotionType.Kinematic)
        {
            if (moved)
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
            // A force left pending waits until the body is dynamic again (switching queues it once more).
            return;
        }
        if (moved)
        {
            // The game placed the object: teleport the body there.
            body.Position = pb.BodyPositionFor(pos, rot).ToJ();
            body.Orientation = rot.ToJ();
            pb.SyncedPosition = pos;
            pb.SyncedRotation = rot;
            body.SetActivationState(true);
        }
        if ((needs & SyncNeeds.Force) != 0)
        {
            var force = rb.TakePendingForce();
            if (force != Vector3.Zero)
            {
                var j = (force * dt).ToJ();
                body.ApplyImpulse(j, true);
            }
        }
        if ((needs & SyncNeeds.Damping) != 0)
        {
            float chainLin = pb.ChainGroup != 0 ? m_DampingChainLin : 0f;
            float chainAng = pb.ChainGroup != 0 ? m_DampingChainAng : 0f;
            float lin = 1f - 1f / (1f + (rb.Drag + m_DampingBaseLin + chainLin) * dt);
            float ang = 1f - 1f / (1f + (rb.AngularDrag + m_DampingBaseAng + chainAng) * dt);
            body.Damping = (lin, ang);
        }
    }

    /// <summary>Writes the poses of moving bodies to their objects, parents first.</summary>
    private void SyncToTransforms()
    {
        if (m_PosesWrittenInStep)
        {
            // A multithreaded step wrote the bodies that stand alone; the rest follow here, in order.
            m_PosesWrittenInStep = false;
            if (m_WrittenLater == 0) return;
            for (int i = 0; i < m_Bodies.Count; i++)
                if (m_WriteLater[i]) WriteBack(m_Bodies[i]);
            return;
        }
        for (int i = 0; i < m_Bodies.Count; i++) WriteBack(m_Bodies[i]);
    }

    private static void WriteBack(PhysicsBody pb)
    {
        if (pb.Owner == null) return;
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
            return;
        }
        WritePose(pb);
    }

    private static void WritePose(PhysicsBody pb)
    {
        ref var data = ref pb.Body.Data;
        if (!data.IsActive || data.MotionType != MotionType.Dynamic) return;
        var q = data.Orientation.ToNum();
        var p = data.Position.ToNum();
        var com = pb.CenterOfMass;
        // A link's body sits at its pivot: skip the offset (the same value: p - 0 is p).
        if (com != Vector3.Zero) p = pb.PivotOf(p, q);
        pb.Transform.SetPoseFromPhysics(p, q, out pb.SyncedPosition, out pb.SyncedRotation);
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
}
