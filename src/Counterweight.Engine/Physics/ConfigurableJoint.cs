/*
 * Translates per-axis motion settings into Jitter constraints between two bodies. Setters of
 * values that shape the constraints call MarkDirty, so a registered joint is reported to the
 * physics world for rebuilding. BuildConstraints handles the linear axes first, then the angular
 * ones: a fixed angle when all three are locked, a hinge when only the swing is, and otherwise a
 * cone and a twist limit as needed. What it makes goes into Built, which the base class reads for
 * IsBuilt.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Counterweight.Engine;

/// <summary>
/// A joint with each linear and angular degree of freedom locked, limited or free. The twist axis is the joint's
/// <see cref="Axis"/> (local X by default); swing happens about the two axes across it, limited by a cone of
/// <see cref="AngularYLimit"/> by <see cref="AngularZLimit"/> degrees. Limits are measured from the relative pose
/// of the two bodies when the joint is built. Linear axes are either all locked (a point joint) or left free:
/// partly locked linear motion is not offered by the solver and is treated as free, with a warning.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [SerializeField] private Vector3 m_Axis = Vector3.UnitX;
    /// <summary>
    /// All six motions start Free, so a joint with untouched settings adds no constraint and
    /// IsBuilt stays false.
    /// </summary>
    [SerializeField] private ConfigurableJointMotion m_XMotion = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion m_YMotion = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion m_ZMotion = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion m_AngularXMotion = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion m_AngularYMotion = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion m_AngularZMotion = ConfigurableJointMotion.Free;
    /// <summary>
    /// Both twist limits start at 0, so a Limited twist leaves no range until one of them is set.
    /// </summary>
    [SerializeField] private float m_LowAngularXLimit;
    [SerializeField] private float m_HighAngularXLimit;
    [SerializeField] private float m_AngularYLimit;
    [SerializeField] private float m_AngularZLimit;
    [SerializeField] private JointProjectionMode m_ProjectionMode;
    [SerializeField] private float m_ProjectionDistance = 0.1f;
    [SerializeField] private float m_ProjectionAngle = 180f;

    public Vector3 Axis { get => m_Axis; set { m_Axis = value; MarkDirty(); } }
    public ConfigurableJointMotion XMotion { get => m_XMotion; set { m_XMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion YMotion { get => m_YMotion; set { m_YMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion ZMotion { get => m_ZMotion; set { m_ZMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularXMotion { get => m_AngularXMotion; set { m_AngularXMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularYMotion { get => m_AngularYMotion; set { m_AngularYMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularZMotion { get => m_AngularZMotion; set { m_AngularZMotion = value; MarkDirty(); } }
    /// <summary>Twist limits about the axis, degrees.</summary>
    public float LowAngularXLimit { get => m_LowAngularXLimit; set { m_LowAngularXLimit = value; MarkDirty(); } }
    public float HighAngularXLimit { get => m_HighAngularXLimit; set { m_HighAngularXLimit = value; MarkDirty(); } }
    /// <summary>Swing limits, degrees.</summary>
    public float AngularYLimit { get => m_AngularYLimit; set { m_AngularYLimit = value; MarkDirty(); } }
    public float AngularZLimit { get => m_AngularZLimit; set { m_AngularZLimit = value; MarkDirty(); } }
    /// <summary>Accepted for compatibility: the solver's own error correction already pulls joints back every sub-step.</summary>
    public JointProjectionMode ProjectionMode { get => m_ProjectionMode; set => m_ProjectionMode = value; }
    /// <summary>
    /// The projection setters do not call MarkDirty, because BuildConstraints reads none of these
    /// values.
    /// </summary>
    public float ProjectionDistance { get => m_ProjectionDistance; set => m_ProjectionDistance = value; }
    public float ProjectionAngle { get => m_ProjectionAngle; set => m_ProjectionAngle = value; }

    /// <summary>
    /// Holds whatever the motions are set to, even when the linear axes are free; FixedJoint keeps
    /// the base's false.
    /// </summary>
    internal override bool Chains => true;

    /// <summary>
    /// Only appends to Built and never clears it, so constraints of an earlier build must be gone
    /// before this runs. The axis and the angular limits are taken from the poses of a and b at the
    /// time of the call.
    /// </summary>
    internal override void BuildConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor)
    {
        var s = world.Settings;
        var jw = world.Jitter;
        // Limited does not count as Locked: X and Y Locked with Z Limited makes no ball socket and
        // ends in the warning below.
        bool allLocked = m_XMotion == ConfigurableJointMotion.Locked && m_YMotion == ConfigurableJointMotion.Locked && m_ZMotion == ConfigurableJointMotion.Locked;
        if (allLocked)
        {
            var ball = jw.CreateConstraint<BallSocket>(a, b);
            ball.Initialize(worldAnchor.ToJ());
            // Initialize sets both anchors to the one point; this then gives body b its own, so
            // the solver pulls the two together if they differ.
            ball.Anchor2 = worldConnectedAnchor.ToJ();
            ball.Softness = s.PointSoftness(a, b);
            ball.Bias = s.LinearBias;
            Built.Add(ball);
        }
        else if (m_XMotion == ConfigurableJointMotion.Locked || m_YMotion == ConfigurableJointMotion.Locked || m_ZMotion == ConfigurableJointMotion.Locked)
            Log.Warning($"ConfigurableJoint on {GameObject.Path}: only all three linear axes can be locked together; linear motion left free");

        // An axis shorter than about 0.0001 has no usable direction and would normalize to
        // garbage, so local X takes its place. The length is otherwise ignored: (0, 0, 2) becomes
        // (0, 0, 1).
        var axisLocal = m_Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(m_Axis) : Vector3.UnitX;
        var axis = Vector3.Normalize(Vector3.Transform(axisLocal, a.Orientation.ToNum())).ToJ();

        // The two swing axes must agree to count as locked or free; any mix, such as Y Locked and
        // Z Free, goes to the cone below.
        bool swingLocked = m_AngularYMotion == ConfigurableJointMotion.Locked && m_AngularZMotion == ConfigurableJointMotion.Locked;
        bool swingFree = m_AngularYMotion == ConfigurableJointMotion.Free && m_AngularZMotion == ConfigurableJointMotion.Free;
        var twist = m_AngularXMotion;

        if (swingLocked && twist == ConfigurableJointMotion.Locked)
        {
            var fa = jw.CreateConstraint<FixedAngle>(a, b);
            fa.Initialize();
            fa.Softness = s.AngularSoftness;
            fa.Bias = s.AngularBias;
            Built.Add(fa);
            // The fixed angle already holds all three rotations, so the cone and twist steps are
            // skipped.
            return;
        }
        if (swingLocked)
        {
            // Only the twist remains: a hinge about the axis.
            var limit = twist == ConfigurableJointMotion.Free ? AngularLimit.Full : TwistLimit();
            var hinge = jw.CreateConstraint<HingeAngle>(a, b);
            hinge.Initialize(axis, limit);
            hinge.Softness = s.AngularSoftness;
            hinge.Bias = s.AngularBias;
            hinge.LimitSoftness = s.AngularSoftness;
            hinge.LimitBias = s.AngularBias;
            Built.Add(hinge);
            // The hinge carries the twist limit itself, so the twist step below must not add a
            // second one.
            return;
        }
        if (!swingFree)
        {
            // Each swing motion becomes an angle in degrees: nearly closed for Locked, nearly open
            // for Free, and the set limit for Limited.
            float y = m_AngularYMotion == ConfigurableJointMotion.Locked ? 0.5f : m_AngularYMotion == ConfigurableJointMotion.Free ? 179f : m_AngularYLimit;
            float z = m_AngularZMotion == ConfigurableJointMotion.Locked ? 0.5f : m_AngularZMotion == ConfigurableJointMotion.Free ? 179f : m_AngularZLimit;
            // The cone has a single opening angle, so the wider of the two applies in every
            // direction: limits of 20 and 40 give 40, and Y Locked with Z limited to 30 gives 30.
            // The clamp raises a zero or negative limit to 0.5.
            float cone = Math.Clamp(MathF.Max(y, z), 0.5f, 179f);
            var cl = jw.CreateConstraint<ConeLimit>(a, b);
            cl.Initialize(axis, AngularLimit.FromDegree(0, cone));
            cl.Softness = s.AngularSoftness;
            cl.Bias = s.AngularBias;
            Built.Add(cl);
        }
        if (twist != ConfigurableJointMotion.Free)
        {
            var tw = jw.CreateConstraint<TwistAngle>(a, b);
            // Passing the same world axis for both bodies makes their present pose the zero of the
            // twist.
            tw.Initialize(axis, axis, twist == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : TwistLimit());
            tw.Softness = s.AngularSoftness;
            tw.Bias = s.AngularBias;
            Built.Add(tw);
        }
    }

    /// <summary>
    /// Gives the twist range in degrees with the bounds put in order, so swapped limits still work,
    /// and each kept within 179 of zero: low 200 and high -30 give -30 to 179.
    /// </summary>
    private AngularLimit TwistLimit()
    {
        float lo = Math.Clamp(MathF.Min(m_LowAngularXLimit, m_HighAngularXLimit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(m_LowAngularXLimit, m_HighAngularXLimit), -179f, 179f);
        return AngularLimit.FromDegree(lo, hi);
    }
}
