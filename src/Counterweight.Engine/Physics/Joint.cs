using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Counterweight.Engine;

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (null: to the world). The solver constraints are
/// (re)built before the next physics step after any change, and dropped when either body leaves the world.
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] private Rigidbody? m_ConnectedBody;
    [SerializeField] private Vector3 m_Anchor;
    [SerializeField] private Vector3 m_ConnectedAnchor;
    [SerializeField] private bool m_AutoConfigureConnectedAnchor = true;

    internal readonly List<Constraint> Built = new();
    internal bool Dirty;
    internal bool Registered;
    /// <summary>The connected body went back to a pool and came out again as another copy: the joint stays broken.</summary>
    internal bool ConnectedGone;
    internal Rigidbody? ConnectedBodyRaw => m_ConnectedBody;
    internal void ForgetConnectedBodySilently() => m_ConnectedBody = null;

    public Rigidbody? ConnectedBody { get => m_ConnectedBody; set { m_ConnectedBody = value; ConnectedGone = false; MarkDirty(); } }
    /// <summary>The joint point in this body's local frame.</summary>
    public Vector3 Anchor { get => m_Anchor; set { m_Anchor = value; MarkDirty(); } }
    /// <summary>The joint point in the connected body's local frame (world coordinates when joined to the world).</summary>
    public Vector3 ConnectedAnchor { get => m_ConnectedAnchor; set { m_ConnectedAnchor = value; MarkDirty(); } }
    /// <summary>When set, the connected anchor is taken where the anchor is at the moment the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => m_AutoConfigureConnectedAnchor; set { m_AutoConfigureConnectedAnchor = value; MarkDirty(); } }

    internal void SetConnectedAnchorSilently(Vector3 v) => m_ConnectedAnchor = v;

    /// <summary>True while the joint holds its bodies in the solver.</summary>
    public bool IsBuilt => Built.Count > 0;

    protected void MarkDirty()
    {
        if (Registered) PhysicsWorld.Get().MarkJointDirty(this);
    }

    /// <summary>Creates the solver constraints between two Jitter bodies whose joint point is <paramref name="worldAnchor"/>.</summary>
    internal abstract void BuildConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor);

    /// <summary>Whether the bodies joined by this joint chain into one rope for collision filtering.</summary>
    internal virtual bool Chains => false;

    protected internal override void OnEnable() => PhysicsWorld.Get().AddJoint(this);
    protected internal override void OnDisable() => PhysicsWorld.Get().RemoveJoint(this);
    protected internal override void OnDestroyRequested() => PhysicsWorld.Get().RemoveJoint(this);
}

/// <summary>Welds two bodies (or a body and the world) together in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void BuildConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor)
    {
        var s = world.Settings;
        var ball = world.Jitter.CreateConstraint<BallSocket>(a, b);
        ball.Initialize(worldAnchor.ToJ());
        ball.Anchor2 = worldConnectedAnchor.ToJ();
        ball.Softness = s.PointSoftness(a, b);
        ball.Bias = s.LinearBias;
        Built.Add(ball);
        var angle = world.Jitter.CreateConstraint<FixedAngle>(a, b);
        angle.Initialize();
        angle.Softness = s.AngularSoftness;
        angle.Bias = s.AngularBias;
        Built.Add(angle);
    }
}
