using System.Numerics;

namespace Counterweight.Engine;

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    [SerializeField] private Vector3 m_LocalPosition;
    [SerializeField] private Quaternion m_LocalRotation = Quaternion.Identity;
    [SerializeField] private Vector3 m_LocalScale = Vector3.One;

    private Transform? m_Parent;
    private readonly List<Transform> m_Children = new();
    private bool m_WorldDirty = true;
    // The world matrix is made when asked for, not with the world pose: physics writes every moving body's pose
    // each step, and in most steps nobody reads a link's matrix before it is written again.
    private bool m_MatrixDirty = true;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    // The inverse is made on demand and kept until the pose changes: physics writes every rope link's world pose
    // through its parent's inverse, and the links of a rope share one parent.
    private Matrix4x4 m_WorldToLocal = Matrix4x4.Identity;
    private bool m_InverseDirty = true;
    private Vector3 m_WorldPosition;
    private Quaternion m_WorldRotation = Quaternion.Identity;

    /// <summary>
    /// The physics bodies that follow this transform (a rigid body's, or the static bodies of lone colliders): told
    /// when the pose changes, so that a step only looks at the bodies the game moved instead of every body.
    /// </summary>
    internal PhysicsBody? FollowingBodies;

    /// <summary>Raised after this transform or an ancestor changed pose (set by the engine, cleared by whoever reads it).</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => m_Parent;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> Children => m_Children;
    /// <summary>The children as the list itself, for engine walks: a foreach over the interface boxes its enumerator.</summary>
    internal List<Transform> ChildList => m_Children;
    public Transform Root { get { var t = this; while (t.m_Parent != null) t = t.m_Parent; return t; } }

    public Vector3 LocalPosition { get => m_LocalPosition; set { m_LocalPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => m_LocalRotation; set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => m_LocalScale; set { m_LocalScale = value; MarkDirty(); } }

    /// <summary>Local Euler angles in degrees, read back in 0 to 360.</summary>
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(m_LocalRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    public Vector3 Position
    {
        get { UpdateWorld(); return m_WorldPosition; }
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return m_WorldRotation; }
        set => LocalRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => m_Parent == null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public Matrix4x4 LocalToWorldMatrix { get { UpdateMatrix(); return m_LocalToWorld; } }
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateMatrix();
            if (m_InverseDirty)
            {
                m_WorldToLocal = Matrix4x4.Invert(m_LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                m_InverseDirty = false;
            }
            return m_WorldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together (one dirty pass).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (m_Parent == null) { m_LocalPosition = position; m_LocalRotation = Quaternion.Normalize(rotation); }
        else
        {
            m_LocalPosition = m_Parent.InverseTransformPoint(position);
            m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(m_Parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>World pose and both matrices are up to date: reading them writes nothing (safe from several threads).</summary>
    internal bool PoseCached => !m_WorldDirty && !m_MatrixDirty && !m_InverseDirty;

    /// <summary>
    /// The physics writes a body's pose back: the same as <see cref="SetPositionAndRotation"/> followed by reading
    /// <see cref="Position"/> and <see cref="Rotation"/>, except that the bodies following this transform are not
    /// told (they wrote it). Descendants are told as usual.
    /// </summary>
    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation, out Vector3 readPosition, out Quaternion readRotation)
    {
        if (m_Parent == null) { m_LocalPosition = position; m_LocalRotation = Quaternion.Normalize(rotation); }
        else
        {
            m_LocalPosition = m_Parent.InverseTransformPoint(position);
            m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(m_Parent.Rotation) * rotation);
        }
        HasChanged = true;
        m_WorldDirty = true;
        if (m_Children.Count > 0) MarkChildrenChanged(this);
        UpdateWorld();
        readPosition = m_WorldPosition;
        readRotation = m_WorldRotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = m_LocalRotation * q;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- hierarchy ----

    public int GetSiblingIndex() => m_Parent != null ? m_Parent.m_Children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (m_Parent != null)
        {
            m_Parent.m_Children.Remove(this);
            m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
        }
        else GameObject.Scene?.SetRootIndex(GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent) return;
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own descendant {parent!.Name}");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        m_Parent = parent;
        if (parent != null)
        {
            parent.m_Children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else (oldScene ?? World.Current.ActiveScene).AddRoot(GameObject);

        if (worldPositionStays)
        {
            var pScale = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(SafeDiv(ws.X, pScale.X), SafeDiv(ws.Y, pScale.Y), SafeDiv(ws.Z, pScale.Z));
            SetPositionAndRotation(wp, wr);
        }
        else MarkDirty();

        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            foreach (var c in t.m_Children) if (c.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Places a newly made object under a parent with an identity local pose.</summary>
    internal void AttachUnder(Transform parent)
    {
        m_Parent = parent;
        parent.m_Children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        m_Parent?.m_Children.Remove(this);
        m_Parent = null;
    }

    internal void SetLocalPoseRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        m_LocalPosition = p; m_LocalRotation = r; m_LocalScale = s; MarkDirty();
    }

    private void MarkDirty()
    {
        HasChanged = true;
        m_WorldDirty = true;
        FollowingBodies?.TransformMoved();
        MarkChildrenChanged(this);
    }

    private static void MarkChildrenChanged(Transform t)
    {
        // A child with both flags set has a subtree already marked (a clean node never sits under a dirty one).
        foreach (var c in t.m_Children)
        {
            if (c.HasChanged && c.m_WorldDirty) continue;
            c.HasChanged = true;
            c.m_WorldDirty = true;
            c.FollowingBodies?.TransformMoved();
            MarkChildrenChanged(c);
        }
    }

    private void UpdateWorld()
    {
        if (!m_WorldDirty) return;
        if (m_Parent == null)
        {
            m_WorldPosition = m_LocalPosition;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            var parentToWorld = m_Parent.LocalToWorldMatrix;
            m_WorldPosition = Vector3.Transform(m_LocalPosition, parentToWorld);
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
        }
        m_WorldDirty = false;
        m_MatrixDirty = true;
    }

    /// <summary>The world matrix from the local pose and the parent's matrix (a parent that moved since marked this one dirty).</summary>
    private void UpdateMatrix()
    {
        UpdateWorld();
        if (!m_MatrixDirty) return;
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        m_LocalToWorld = m_Parent == null ? local : local * m_Parent.LocalToWorldMatrix;
        m_MatrixDirty = false;
        m_InverseDirty = true;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
