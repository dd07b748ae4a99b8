using Counterweight.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Counterweight.Bench;

/// <summary>The loaded-rope scene of the step benchmark written straight on Jitter2 with the same settings, as the yardstick of our overhead.</summary>
internal static class DirectJitterRopes
{
    private sealed class GroupFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// A pair is dropped only when both bodies carry the same int tag: links of rope 3 ignore
        /// each other but can touch those of rope 4. The load has no tag, so it still collides with
        /// its own rope.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody.Tag is not int ga || sb.RigidBody.Tag is not int gb || ga != gb;
    }

    private static bool NeverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.Tag is int ga && bb.Tag is int gb && ga == gb) return false;
        return !ba.Connections.Contains(bb);
    }

    /// <summary>Pairs of proxies whose boxes overlap and that the filter let through: what the narrow phase is offered.</summary>
    public static int CandidatePairs(JWorld world) => world.DynamicTree.HashSetInfo.Item2;

    /// <summary>The same count in our layer's world.</summary>
    public static int CandidatePairs(PhysicsWorld ours) => CandidatePairs(ours.Jitter);

    public static JWorld Build(int ropes, int links, int settleSteps = 50)
    {
        var s = new PhysicsSettings { AllowSleeping = false };
        const float dt = 0.02f;
        var world = new JWorld();
        world.SubstepCount = s.Substeps;
        world.SolverIterations = (s.SolverIterations, s.RelaxationIterations);
        world.AllowDeactivation = s.AllowSleeping;
        world.CcdIterations = s.CcdIterations;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = new GroupFilter();
        float linkLin = 1f - 1f / (1f + (s.BaseLinearDamping + s.ChainLinearDamping) * dt);
        float linkAng = 1f - 1f / (1f + (0.05f + s.BaseAngularDamping + s.ChainAngularDamping) * dt);
        float loadLin = 1f - 1f / (1f + s.BaseLinearDamping * dt);
        float loadAng = 1f - 1f / (1f + (0.05f + s.BaseAngularDamping) * dt);
        float half = RopeRig.Spacing / 2;

        for (int r = 0; r < ropes; r++)
        {
            var top = new JVector(r * 1.5f, 10, 0);
            var anchor = world.CreateRigidBody();
            anchor.MotionType = MotionType.Kinematic;
            anchor.Position = top;
            anchor.Tag = r;
            var previous = anchor;
            for (int i = 0; i < links; i++)
            {
                var link = world.CreateRigidBody();
                link.Position = top;
                link.AddShape(new CapsuleShape(0.04f, RopeRig.Spacing - 0.08f), MassInertiaUpdateMode.Preserve);
                link.SetMassInertia(RopeRig.LinkMass);
                link.Damping = (linkLin, linkAng);
                link.Tag = r;
                var ball = world.CreateConstraint<BallSocket>(link, previous);
                ball.Initialize(top + new JVector(0, half, 0));
                ball.Anchor2 = i == 0 ? top : top - new JVector(0, half, 0);
                ball.Softness = s.PointSoftness(link, previous);
                ball.Bias = s.LinearBias;
                var cone = world.CreateConstraint<ConeLimit>(link, previous);
                cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, RopeRig.SwingLimit));
                cone.Softness = s.AngularSoftness;
                cone.Bias = s.AngularBias;
                var twist = world.CreateConstraint<TwistAngle>(link, previous);
                twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-RopeRig.TwistLimit, RopeRig.TwistLimit));
                twist.Softness = s.AngularSoftness;
                twist.Bias = s.AngularBias;
                previous = link;
            }
            var loadPos = top - new JVector(0, links * RopeRig.Spacing + 0.15f, 0);
            var load = world.CreateRigidBody();
            load.Position = loadPos;
            load.AddShape(new BoxShape(0.3f), MassInertiaUpdateMode.Preserve);
            load.SetMassInertia(1f);
            load.Damping = (loadLin, loadAng);
            var end = world.CreateRigidBody();
            end.Position = loadPos + new JVector(0, 0.15f, 0);
            float ie = 0.4f * RopeRig.LinkMass * 0.25f;
            end.SetMassInertia(new JSymmetricMatrix(ie, 0, 0, ie, 0, ie), RopeRig.LinkMass, false);
            end.Damping = (linkLin, linkAng);
            end.Tag = r;
            var weld = world.CreateConstraint<BallSocket>(end, load);
            weld.Initialize(end.Position);
            weld.Softness = s.PointSoftness(end, load);
            weld.Bias = s.LinearBias;
            var weldAngle = world.CreateConstraint<FixedAngle>(end, load);
            weldAngle.Initialize();
            weldAngle.Softness = s.AngularSoftness;
            weldAngle.Bias = s.AngularBias;
            var hang = world.CreateConstraint<BallSocket>(end, previous);
            hang.Initialize(end.Position);
            hang.Anchor2 = previous.Position - new JVector(0, half, 0);
            hang.Softness = s.PointSoftness(end, previous);
            hang.Bias = s.LinearBias;
        }

        // The same solve mode as our layer: without it, multithreaded steps would not repeat.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        // Our layer keeps pairs that can never touch (one body's shapes, one rope's links, joined bodies) out of the
        // broad phase's pair set; without the same filter the bare world tests about 70 times as many candidate
        // pairs at 10,000 links and the ratio measures the filter, not the layer. Set once the tags are on.
        world.DynamicTree.Filter = NeverTouch;
        for (int i = 0; i < settleSteps; i++) world.Step(dt, false);
        return world;
    }
}
