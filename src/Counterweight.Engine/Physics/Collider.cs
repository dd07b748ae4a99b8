using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Counterweight.Engine;

/// <summary>
/// Base of all colliders. A collider joins the nearest rigid body on its object or above it as part of that body's
/// compound shape; with none it stands in the world as a static body of its own.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool m_IsTrigger;

    internal PhysicsBody? AttachedBody;
    /// <summary>The static body made for this collider alone (when no rigid body is above it).</summary>
    internal PhysicsBody? OwnBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    /// <summary>Counted among the world's attached triggers (as it was when attached).</summary>
    internal bool CountedTrigger;
    /// <summary>Where the collider sat in its body's frame when its shapes were made.</summary>
    internal Vector3 PoseInBodyPosition;
    internal Quaternion PoseInBodyRotation = Quaternion.Identity;
    private Collision? m_AsContact;

    /// <summary>This collider as the other side of a contact; one shared instance, as a collision only names its collider.</summary>
    internal Collision AsContact => m_AsContact ??= new Collision(this);

    /// <summary>Reports overlaps (trigger enter) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set { if (m_IsTrigger == value) return; m_IsTrigger = value; if (AttachedBody != null) PhysicsWorld.Get().OnTriggerChanged(this); }
    }

    /// <summary>The rigid body this collider moves with: its own object's or the nearest ancestor's.</summary>
    public Rigidbody? AttachedRigidbody => AttachedBody?.Owner ?? FindRigidbody();

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.HasBody) return rb;
        }
        return null;
    }

    /// <summary>Jitter shapes in the collider's own frame, scaled by <paramref name="scale"/> (its world scale).</summary>
    internal abstract void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>Rebuilds the shapes after a change of size or centre.</summary>
    protected void Rebuild()
    {
        if (AttachedBody == null) return;
        var w = PhysicsWorld.Get();
        w.DetachCollider(this, keepPairs: true);
        w.AttachCollider(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.Get().AttachCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Get().DetachCollider(this);
    protected internal override void OnDestroyRequested() => PhysicsWorld.Get().DetachCollider(this);

    /// <summary>Wraps a convex shape placed at <paramref name="localCenter"/> of the collider into the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 toBody, Vector3 localCenter, Quaternion localRotation)
    {
        var pos = Vector3.Transform(localCenter, toBody);
        Matrix4x4.Decompose(toBody, out _, out var rot, out _);
        var r = Quaternion.Normalize(rot * localRotation);
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(r.W) > 0.999999f) return shape;
        return new TransformedShape(shape, pos.ToJ(), r.ToJMatrix());
    }
}
