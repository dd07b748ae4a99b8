using System.Numerics;
using Counterweight.Engine;
using EnginePhysics = Counterweight.Engine.Physics;

namespace Counterweight.Game.Interaction;

/// <summary>
/// The camera's view taken once for a whole pick: world points to screen pixels (bottom-left origin, as the
/// pointer is reported) and screen distances to the outlines of small round shapes.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Matrix4x4 m_View;
    private readonly Vector3 m_Eye;
    private readonly float m_TanHalf, m_Aspect, m_Width, m_Height, m_Near;

    public ScreenProjection(Camera cam, int width, int height)
    {
        m_View = cam.ViewMatrix;
        m_Eye = cam.Transform.Position;
        m_TanHalf = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        m_Aspect = m_Width / m_Height;
        m_Near = cam.NearClipPlane;
    }

    /// <summary>Pixels per world unit at one unit in front of the eye.</summary>
    private float PixelsPerUnit => m_Height * 0.5f / m_TanHalf;

    /// <summary>Screen pixels of a world point and its depth along the view; false behind the near plane.</summary>
    public bool Project(Vector3 world, out Vector2 pixels, out float depth)
    {
        var v = Vector3.Transform(world, m_View);
        depth = -v.Z;
        pixels = default;
        if (depth < m_Near) return false;
        pixels = new Vector2(
            (v.X / (depth * m_TanHalf * m_Aspect) + 1f) * 0.5f * m_Width,
            (v.Y / (depth * m_TanHalf) + 1f) * 0.5f * m_Height);
        return true;
    }

    /// <summary>Pixels from the point to the outline of a capsule on screen (0 inside it); null when it is behind the eye.</summary>
    public float? DistanceToCapsule(Vector2 p, Vector3 a, Vector3 b, float radius, out Vector3 nearest, out float depth)
    {
        nearest = default;
        depth = 0f;
        if (!Project(a, out var sa, out float da) || !Project(b, out var sb, out float db)) return null;
        var ab = sb - sa;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - sa, ab) / len2, 0f, 1f) : 0f;
        nearest = Vector3.Lerp(a, b, t);
        depth = float.Lerp(da, db, t);
        float centreline = Vector2.Distance(p, sa + ab * t);
        return MathF.Max(0f, centreline - radius * PixelsPerUnit / depth);
    }

    /// <summary>Pixels from the point to the outline of a sphere on screen (0 inside it); null when it is behind the eye.</summary>
    public float? DistanceToSphere(Vector2 p, Vector3 centre, float radius, out float depth)
    {
        if (!Project(centre, out var s, out depth)) return null;
        return MathF.Max(0f, Vector2.Distance(p, s) - radius * PixelsPerUnit / depth);
    }

    /// <summary>
    /// Whether the eye sees <paramref name="point"/> on <paramref name="owner"/>: no solid collider of another object
    /// stands before it. Triggers (an anchor's box) are invisible and hide nothing.
    /// </summary>
    public bool Visible(Vector3 point, float radius, GameObject owner)
    {
        var toPoint = point - m_Eye;
        float distance = toPoint.Length();
        if (distance < 1e-4f) return true;
        var dir = toPoint / distance;
        var origin = m_Eye + dir * m_Near;
        float reach = distance - m_Near - radius - 0.02f;
        if (reach <= 0f) return true;
        return !EnginePhysics.Raycast(new Ray(origin, dir), out var hit, reach, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.Collider == null || hit.Collider.GameObject == owner;
    }
}
