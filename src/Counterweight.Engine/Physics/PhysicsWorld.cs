using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Counterweight.Engine;

/// <summary>
/// The physics of one <see cref="World"/>: a Jitter world stepped on the main thread, the bodies of the scene's
/// rigid bodies and colliders, joints, layer filtering and contact reporting.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly List<PhysicsBody> m_Bodies = new();
    private readonly List<Joint> m_Joints = new();
    private readonly List<Joint> m_DirtyJoints = new();
    private readonly Dictionary<RigidBodyShape, Collider> m_ShapeOwners = new();
    private readonly List<RigidBodyShape> m_ShapeScratch = new();
    private readonly List<Collider> m_MovedColliders = new();
    private List<Collider>? m_ReattachScratch = new();
    private readonly uint[] m_LayerMasks = new uint[32];
    private bool m_GroupsDirty = true;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> m_TreeFilter;
    private int m_NextColliderId = 1;
    // Bodies whose Index no longer matches their place in m_Bodies.
    private bool m_IndicesDirty;
    // Bodies with colliders on objects below their own, and attached trigger colliders: steps skip the walks
    // that only those need when there are none (a world of rope links has none).
    private int m_CompoundBodies;
    private int m_AttachedTriggers;

    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        Settings = settings ?? new PhysicsSettings();
        // The default solve mode orders contacts by the broad phase's pair set, which hashes with the
        // per-process seed of System.HashCode: a marginal play could end differently in another process.
        Jitter = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        for (int i = 0; i < 32; i++) m_LayerMasks[i] = uint.MaxValue;
        Jitter.BroadPhaseFilter = new LayerFilter(this);
        Jitter.NarrowPhaseFilter = new ContactFilter(this);
        m_TreeFilter = NeverTouch;
        Jitter.DynamicTree.Filter = m_TreeFilter;
        Jitter.PostStep += WritePosesOnWorkers;
        ApplySettings();
        Gravity = new Vector3(0, -9.81f, 0);
    }

    internal JWorld Jitter { get; }
    public PhysicsSettings Settings { get; }
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity { get => Jitter.Gravity.ToNum(); set => Jitter.Gravity = value.ToJ(); }

    /// <summary>Frees the solver's native memory; the world must not be stepped afterwards.</summary>
    public void Dispose()
    {
        if (!Jitter.IsDisposed) Jitter.Dispose();
    }

    /// <summary>The physics of the current world, installed on first use.</summary>
    public static PhysicsWorld Get()
    {
        var w = World.Current;
        if (w.Physics is PhysicsWorld p) return p;
        p = new PhysicsWorld();
        w.Physics = p;
        return p;
    }

    /// <summary>Pushes changed <see cref="Settings"/> into the solver (existing joints keep theirs until rebuilt).</summary>
    public void ApplySettings()
    {
        Jitter.SubstepCount = Math.Max(1, Settings.Substeps);
        Jitter.SolverIterations = (Math.Max(1, Settings.SolverIterations), Math.Max(0, Settings.RelaxationIterations));
        Jitter.AllowDeactivation = Settings.AllowSleeping;
        Jitter.CcdIterations = Math.Max(1, Settings.CcdIterations);
    }

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Error($"IgnoreLayerCollision: layer out of range ({a}, {b})"); return; }
        if (ignore) { m_LayerMasks[a] &= ~(1u << b); m_LayerMasks[b] &= ~(1u << a); }
        else { m_LayerMasks[a] |= 1u << b; m_LayerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (m_LayerMasks[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (m_LayerMasks[a] & (1u << b)) != 0;

    // ---------------------------------------------------------------- rigid bodies

    internal void AddRigidbody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = Jitter.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var pb = TakeSpareBody(rb, body) ?? new PhysicsBody(body, t, rb, this);
        pb.SyncedPosition = t.Position;
        pb.SyncedRotation = t.Rotation;
        pb.Layer = rb.GameObject.Layer;
        AddInHierarchyOrder(pb);
        rb.AssignBody(pb);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        ApplyMotionType(rb, pb);
        ApplyConstraints(rb, pb);
        // Colliders below that sat on an ancestor's body (or stood alone) now belong to this one.
        ReattachColliders(rb.GameObject);
        UpdateMass(rb, pb);
        MarkJointsOf(rb);
    }

    /// <summary>Spare bodies kept at most (as many as the object pool parks).</summary>
    private const int MaxSpareBodies = 4096;
    private readonly Stack<PhysicsBody> m_SpareBodies = new();

    /// <summary>
    /// Makes <paramref name="count"/> more spare bodies ahead of need (while a level is being built), and room for
    /// them and a joint each in the world's tables, which otherwise grew in the middle of a play, a rope at a time.
    /// </summary>
    internal void AddSpareBodies(int count)
    {
        for (int i = 0; i < count && m_SpareBodies.Count < MaxSpareBodies; i++) m_SpareBodies.Push(new PhysicsBody(this));
        count = Math.Min(count, MaxSpareBodies);
        m_Bodies.EnsureCapacity(m_Bodies.Count + count);
        m_Joints.EnsureCapacity(m_Joints.Count + count);
        m_DirtyJoints.EnsureCapacity(m_DirtyJoints.Count + count);
        m_SyncQueue.EnsureCapacity(m_SyncQueue.Count + count);
        m_KeptAwake.EnsureCapacity(m_KeptAwake.Count + count);
        m_ShapeOwners.EnsureCapacity(m_ShapeOwners.Count + count);
        m_JointPairs.EnsureCapacity(m_JointPairs.Count + count);
        m_UnionParent.EnsureCapacity(m_UnionParent.Count + count);
    }

    private PhysicsBody? TakeSpareBody(Rigidbody rb, RigidBody body)
    {
        if (!m_SpareBodies.TryPop(out var pb)) return null;
        // Lists that drop a removed body at their next step would still hold it, at its old place: out of them now.
        if (pb.KeptAwakeListed) { m_KeptAwake.Remove(pb); pb.KeptAwakeListed = false; }
        if (pb.Transform is not null) m_SyncQueue.Remove(pb);
        pb.Reuse(body, rb.Transform, rb);
        return pb;
    }

    internal void RemoveRigidbody(Rigidbody rb, PhysicsBody pb)
    {
        DropJointsOf(rb);
        using var colliders = new Snapshot<Collider>(pb.Colliders);
        for (int i = 0; i < colliders.Count; i++) DetachCollider(colliders[i], bodyLeaving: true);
        RemoveBody(pb);
        if (pb.Colliders.Count == 0 && m_SpareBodies.Count < MaxSpareBodies) m_SpareBodies.Push(pb);
        // The colliders that remain fall back to an ancestor's body, or stand alone. One whose object is being
        // switched off is about to be told so: a body made for it now would be taken out again at once.
        for (int i = 0; i < colliders.Count; i++)
            if (!IsDoomed(colliders[i]) && colliders[i].IsActiveAndEnabled && colliders[i].GameObject.ActiveInHierarchy) AttachCollider(colliders[i]);
    }

    /// <summary>
    /// Bodies stay ordered by depth in the hierarchy so that poses are written parents first: a body written after
    /// its descendants would drag them off the poses just written, which the next step would take for a teleport.
    /// </summary>
    private void AddInHierarchyOrder(PhysicsBody pb)
    {
        int depth = 0;
        for (var t = pb.Transform.Parent; t != null; t = t.Parent) depth++;
        pb.Depth = depth;
        int i = m_Bodies.Count;
        while (i > 0 && m_Bodies[i - 1].Depth > depth) i--;
        m_Bodies.Insert(i, pb);
        pb.Index = i;
        if (i < m_Bodies.Count - 1) m_IndicesDirty = true;
        pb.NextFollower = pb.Transform.FollowingBodies;
        pb.Transform.FollowingBodies = pb;
        if (pb.Owner != null) QueueSync(pb, SyncNeeds.Force | SyncNeeds.Damping);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        m_Bodies.Remove(pb);
        m_IndicesDirty = true;
        pb.Index = -1;
        pb.Needs = SyncNeeds.None;
        UnlinkFollower(pb);
        ForgetPairsOf(pb);
        if (pb.Body.IsValid) Jitter.Remove(pb.Body);
        m_GroupsDirty = true;
    }

    private static void UnlinkFollower(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.FollowingBodies == pb) { t.FollowingBodies = pb.NextFollower; pb.NextFollower = null; return; }
        for (var b = t.FollowingBodies; b != null; b = b.NextFollower)
            if (b.NextFollower == pb) { b.NextFollower = pb.NextFollower; pb.NextFollower = null; return; }
    }

    internal static void ApplyMotionType(Rigidbody rb, PhysicsBody pb)
    {
        pb.World.QueueSync(pb, SyncNeeds.Force | SyncNeeds.Damping);
        var body = pb.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else UpdateMass(rb, pb);
        pb.SyncedPosition = pb.Transform.Position;
        pb.SyncedRotation = pb.Transform.Rotation;
        body.SetActivationState(true);
        pb.World.KeepAwake(pb);
    }

    internal static void ApplyConstraints(Rigidbody rb, PhysicsBody pb)
    {
        var c = rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        pb.Body.AllowedMotion = axes;
        pb.Body.SetActivationState(true);
        pb.World.KeepAwake(pb);
    }

    internal static void UpdateMass(Rigidbody rb, PhysicsBody pb)
    {
        var body = pb.Body;
        var world = pb.World;
        if (body.MotionType != MotionType.Dynamic || world.m_MassDepth > 0) return;
        world.m_MassDepth++;
        try { CenterOnMass(pb); }
        finally { world.m_MassDepth--; }
        bool hasVolume = false;
        foreach (var s in body.Shapes) if (s is not TriangleShape) { hasVolume = true; break; }
        float mass = MathF.Max(1e-4f, rb.Mass);
        if (hasVolume)
        {
            try { body.SetMassInertia(mass); return; }
            catch (Exception e) { Log.Warning($"Rigidbody on {rb.GameObject.Path}: {e.Message}; using a sphere's inertia"); }
        }
        // No solid shape to take inertia from: a solid sphere of radius 0.5.
        float i = 0.4f * mass * 0.25f;
        var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        body.SetMassInertia(inertia, mass, false);
    }

    // Centring a body moves its shapes, which asks for its mass again: the inner call must not centre it twice.
    private int m_MassDepth;

    /// <summary>Moves the body to the centre of mass of its solid shapes (uniform density), keeping the object where it is.</summary>
    private static void CenterOnMass(PhysicsBody pb)
    {
        var body = pb.Body;
        var sum = Vector3.Zero;
        float total = 0;
        foreach (var s in body.Shapes)
        {
            if (s is TriangleShape) continue;
            if (pb.World.ColliderOf(s) is { IsTrigger: true }) continue;
            s.CalculateMassInertia(out _, out var com, out float m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            sum += com.ToNum() * m;
            total += m;
        }
        if (!(total > 0)) return;
        var shift = sum / total;
        if (shift.LengthSquared() < 1e-10f) return;
        var q = body.Orientation.ToNum();
        var pivot = pb.PivotOf(body.Position.ToNum(), q);
        pb.CenterOfMass += shift;
        body.Position = pb.BodyPositionFor(pivot, q).ToJ();
        // Shapes were placed about the old centre: make them again about the new one.
        using var colliders = new Snapshot<Collider>(pb.Colliders);
        for (int i = 0; i < colliders.Count; i++) { pb.World.DetachCollider(colliders[i], keepPairs: true); pb.World.AttachCollider(colliders[i]); }
    }

    // ---------------------------------------------------------------- colliders

    internal void AttachCollider(Collider c)
    {
        if (c.AttachedBody != null || IsDoomed(c) || World.IsTemplate(c.GameObject)) return;
        if (c.Id == 0) c.Id = m_NextColliderId++;
        var rb = c.FindRigidbody();
        PhysicsBody pb;
        if (rb?.Body is { } owned) pb = owned;
        else
        {
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            pb = new PhysicsBody(body, c.Transform, null, this)
            {
                SyncedPosition = c.Transform.Position,
                SyncedRotation = c.Transform.Rotation,
                Layer = c.GameObject.Layer,
            };
            AddInHierarchyOrder(pb);
            c.OwnBody = pb;
        }

        var toBody = RelativeTo(pb.Transform, c.Transform, out c.PoseInBodyPosition, out c.PoseInBodyRotation)
            * Matrix4x4.CreateTranslation(-pb.CenterOfMass);
        m_ShapeScratch.Clear();
        try { c.CreateShapes(c.Transform.LossyScale, toBody, m_ShapeScratch); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on {c.GameObject.Path}"); m_ShapeScratch.Clear(); }
        foreach (var s in m_ShapeScratch)
        {
            c.Shapes.Add(s);
            m_ShapeOwners[s] = c;
        }
        if (c.Shapes.Count == 1) pb.Body.AddShape(c.Shapes[0], MassInertiaUpdateMode.Preserve); // no enumerator to box
        else if (c.Shapes.Count > 0) pb.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.AttachedBody = pb;
        pb.Colliders.Add(c);
        if (c.Transform != pb.Transform && pb.ChildColliders++ == 0) m_CompoundBodies++;
        c.CountedTrigger = c.IsTrigger;
        if (c.CountedTrigger) m_AttachedTriggers++;
        if (pb.Owner != null) UpdateMass(pb.Owner, pb);
        pb.Body.SetActivationState(true);
    }

    /// <summary>Takes the collider's shapes out; <paramref name="keepPairs"/> when they are only being made again, so that touching pairs do not enter twice.</summary>
    internal void DetachCollider(Collider c, bool keepPairs = false, bool bodyLeaving = false)
    {
        var pb = c.AttachedBody;
        if (pb == null) return;
        if (!keepPairs) ForgetPairsOf(c);
        // A body on its way out of the solver takes its shapes with it: taking them off first only made garbage.
        if (c.Shapes.Count > 0 && pb.Body.IsValid && !bodyLeaving)
        {
            pb.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            pb.Body.SetActivationState(true);
        }
        foreach (var s in c.Shapes) m_ShapeOwners.Remove(s);
        c.Shapes.Clear();
        if (pb.Colliders.Remove(c))
        {
            if (c.Transform != pb.Transform && --pb.ChildColliders == 0) m_CompoundBodies--;
            if (c.CountedTrigger) m_AttachedTriggers--;
        }
        c.CountedTrigger = false;
        c.AttachedBody = null;
        if (c.OwnBody != null)
        {
            RemoveBody(c.OwnBody);
            c.OwnBody = null;
        }
        else if (pb.Owner != null && pb.Body.IsValid) UpdateMass(pb.Owner, pb);
    }

    /// <summary>Re-seats every live collider of a subtree on the body it belongs to now.</summary>
    private void ReattachColliders(GameObject root)
    {
        // A scratch list, taken while in use: attaching can come back here through a nested body.
        var colliders = m_ReattachScratch ?? new List<Collider>();
        m_ReattachScratch = null;
        root.CollectInChildren(colliders, includeInactive: false);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || IsDoomed(c)) continue;
            DetachCollider(c, keepPairs: true);
            AttachCollider(c);
        }
        colliders.Clear();
        m_ReattachScratch = colliders;
    }

    internal void OnTriggerChanged(Collider c)
    {
        // Contacts made while solid would keep pushing for a while: drop them with the shapes.
        ForgetPairsOf(c);
        DetachCollider(c);
        AttachCollider(c);
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => m_ShapeOwners.TryGetValue(shape, out var c) ? c : null;

    /// <summary>The pose of <paramref name="child"/> in the frame of <paramref name="body"/> (position and rotation only, world scale kept out).</summary>
    private static Matrix4x4 RelativeTo(Transform body, Transform child, out Vector3 pos, out Quaternion rot)
    {
        RelativePose(body, child, out pos, out rot);
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }

    internal static void RelativePose(Transform body, Transform child, out Vector3 pos, out Quaternion rot)
    {
        if (body == child) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        var invRot = Quaternion.Inverse(body.Rotation);
        rot = Quaternion.Normalize(invRot * child.Rotation);
        pos = Vector3.Transform(child.Position - body.Position, invRot);
    }

    /// <summary>A compound child moved within its body (or was moved out of it): its shapes are made again.</summary>
    private void ReseatMovedColliders()
    {
        if (m_CompoundBodies == 0) return;
        m_MovedColliders.Clear();
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var pb = m_Bodies[i];
            // Most bodies (every rope link) carry only colliders on their own object, which cannot move within it.
            if (pb.Owner == null || pb.ChildColliders == 0) continue;
            for (int k = 0; k < pb.Colliders.Count; k++)
            {
                var c = pb.Colliders[k];
                if (c.Transform == pb.Transform) continue;
                RelativePose(pb.Transform, c.Transform, out var pos, out var rot);
                if (Vector3.DistanceSquared(pos, c.PoseInBodyPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, c.PoseInBodyRotation)) < 0.9999999f)
                    m_MovedColliders.Add(c);
            }
        }
        foreach (var c in m_MovedColliders) { DetachCollider(c, keepPairs: true); AttachCollider(c); }
        m_MovedColliders.Clear();
    }

    /// <summary>Destroyed, or under a destroyed object (destruction marks parents before children's components).</summary>
    internal static bool IsDoomed(Component c)
    {
        if (c.IsDestroyed) return true;
        for (var t = c.Transform; t != null; t = t.Parent) if (t.GameObject.IsDestroyed) return true;
        return false;
    }
}
