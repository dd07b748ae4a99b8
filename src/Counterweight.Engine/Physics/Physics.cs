using System.Numerics;

namespace Counterweight.Engine;

/// <summary>Scene-wide physics settings and queries of the current world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static Vector3 Gravity { get => PhysicsWorld.Get().Gravity; set => PhysicsWorld.Get().Gravity = value; }

    /// <summary>Inside an enter callback (trigger or collision): the world point where the two colliders met.</summary>
    public static Vector3 ContactPoint => PhysicsWorld.Get().ContactPoint;

    /// <summary>Whether ray casts hit trigger colliders when the call does not say.</summary>
    public static bool QueriesHitTriggers { get => PhysicsWorld.Get().QueriesHitTriggers; set => PhysicsWorld.Get().QueriesHitTriggers = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Get().Raycast(ray, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders on these two layers pass through each other (and report nothing).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Get().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Get().GetIgnoreLayerCollision(layer1, layer2);
}
