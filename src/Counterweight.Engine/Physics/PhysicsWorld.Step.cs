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
        // Deterministic solving gives the same poses on one thread or many, so the choice is only about speed.
        LastStepMultithreaded = Settings.MultithreadBodies > 0 && m_Bodies.Count >= Settings.MultithreadBodies;
        Jitter.Step(dt, LastStepMultithreaded);
        TakeSeenContacts();
        SyncToTransforms();
        TestStillTriggers();
        EndStepContacts();
        RaiseStepped();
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
}
