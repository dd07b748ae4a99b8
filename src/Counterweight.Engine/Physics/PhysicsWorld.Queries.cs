/*
 * Casts a ray through the solver's dynamic tree and reports the nearest accepted collider. Raycast
 * puts the layer mask and trigger choice in fields, which RayPre reads for each candidate during
 * the search. Both must be set before the cast and stay unchanged until it returns.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    private int m_QueryMask;
    private bool m_QueryTriggers;
    private DynamicTree.RayCastFilterPre? m_RayPre;

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var dir = ray.Direction;
        // The negated test also refuses a NaN distance, along with zero and negative ones.
        if (dir.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        dir = Vector3.Normalize(dir);
        m_QueryMask = layerMask;
        m_QueryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        m_RayPre ??= RayPre;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.RayCast(ray.Origin.ToJ(), dir.ToJ(), max, m_RayPre, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider) return false;
        // The direction has unit length, so lambda is the distance: 5 puts the point 5 units from
        // the origin.
        hit = new RaycastHit(collider, ray.Origin + dir * lambda, Vector3.Normalize(normal.ToNum()), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c) return false;
        // Layer 3 tests bit value 8, so a mask of 8 accepts that layer alone.
        if ((m_QueryMask & (1 << c.GameObject.Layer)) == 0) return false;
        return m_QueryTriggers || !c.IsTrigger;
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    /// <summary>
    /// Null on a default hit, whereas Transform needs a collider.
    /// </summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
}
