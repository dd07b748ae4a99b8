using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;
using EnginePhysics = Counterweight.Engine.Physics;

namespace Counterweight.Game.Interaction;

public enum PickKind
{
    /// <summary>Nothing under the pointer.</summary>
    None,
    /// <summary>A rope link: on it, or the nearest one within the pick distance.</summary>
    Link,
    /// <summary>An anchor or a rope point: on it, or the nearest one within the pick distance.</summary>
    Anchor,
    /// <summary>Whatever else the ray meets first (a model face, the ground).</summary>
    Other,
}

/// <summary>What a click at a screen point would hit: the object, where (for a face, its normal), and how far off it was.</summary>
public readonly record struct ScenePick(PickKind Kind, GameObject? Target, Vector3 Point, Vector3 Normal, float Pixels);

/// <summary>
/// The one pick that serves both the click and the pointer's hover, so what is lit is exactly what a click hits.
/// The ray through the point decides first; when it meets no link (nor, where anchors count, an anchor), the
/// nearest link or anchor whose outline on screen passes within <see cref="RadiusFor"/> pixels is taken, as long
/// as nothing solid stands in front of it. A 6-pixel rope on a 720-pixel screen is a hard target for a mouse, and
/// harder still while it swings; the distance grows with the window so the forgiveness looks the same at any size.
/// </summary>
public static class ScenePicker
{
    /// <summary>Pick distance in pixels on a 720-pixel-high window (12 at 1080).</summary>
    public const float RadiusAt720 = 8f;

    public static float RadiusFor(int screenHeight) => RadiusAt720 * Math.Max(1, screenHeight) / 720f;

    /// <summary>What a click at <paramref name="screen"/> (pixels, bottom-left origin) hits; anchors only when they answer clicks.</summary>
    public static ScenePick Pick(Camera cam, Vector2 screen, bool anchorsCount, PickRegistry registry)
    {
        var ray = cam.ScreenPointToRay(screen);
        GameObject? direct = null;
        if (EnginePhysics.Raycast(ray, out var hit, float.PositiveInfinity, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Collide)
            && hit.Collider != null)
        {
            direct = hit.Collider.GameObject;
            if (direct.CompareTag(GlobalGameData.LinkTag)) return new ScenePick(PickKind.Link, direct, hit.Point, hit.Normal, 0f);
            if (anchorsCount && direct.GetComponent<Anchor>() != null) return new ScenePick(PickKind.Anchor, direct, hit.Point, hit.Normal, 0f);
        }

        var view = new ScreenProjection(cam, Screen.Width, Screen.Height);
        var best = new Candidate(RadiusFor(Screen.Height));
        var ropes = registry.Ropes;
        for (int r = 0; r < ropes.Count; r++)
        {
            var links = ropes[r].LinkBodies;
            for (int i = 0; i < links.Count; i++)
            {
                var body = links[i];
                if (!EngineObject.Alive(body)) continue;
                var go = body.GameObject;
                if (!go.ActiveInHierarchy || !LinkSegment(go, out var a, out var b, out float radius)) continue;
                if (view.DistanceToCapsule(screen, a, b, radius, out var point, out float depth) is float d && best.Beats(d, depth)
                    && view.Visible(point, radius, go))
                    best = new Candidate(PickKind.Link, go, point, d, depth);
            }
        }
        if (anchorsCount)
        {
            var anchors = registry.Anchors;
            for (int i = 0; i < anchors.Count; i++)
            {
                var anchor = anchors[i];
                if (!EngineObject.Alive(anchor) || !anchor.GameObject.ActiveInHierarchy) continue;
                AnchorSphere(anchor, out var centre, out float radius);
                if (view.DistanceToSphere(screen, centre, radius, out float depth) is float d && best.Beats(d, depth)
                    && view.Visible(centre, radius, anchor.GameObject))
                    best = new Candidate(PickKind.Anchor, anchor.GameObject, centre, d, depth);
            }
        }

        if (best.Target != null) return new ScenePick(best.Kind, best.Target, best.Point, Vector3.Zero, best.Pixels);
        return direct != null ? new ScenePick(PickKind.Other, direct, hit.Point, hit.Normal, 0f) : default;
    }

    /// <summary>A link as the segment along its collider's long axis, with the radius of its short ones.</summary>
    private static bool LinkSegment(GameObject link, out Vector3 a, out Vector3 b, out float radius)
    {
        a = b = default;
        radius = 0f;
        var box = link.GetComponent<BoxCollider>();
        if (box == null) return false;
        var t = link.Transform;
        var size = box.Size * t.LossyScale;
        var centre = t.TransformPoint(box.Center);
        var rot = t.Rotation;
        Vector3 axis;
        float half;
        if (size.Y >= size.X && size.Y >= size.Z) { axis = Vector3.UnitY; half = size.Y; radius = MathF.Max(size.X, size.Z); }
        else if (size.X >= size.Z) { axis = Vector3.UnitX; half = size.X; radius = MathF.Max(size.Y, size.Z); }
        else { axis = Vector3.UnitZ; half = size.Z; radius = MathF.Max(size.X, size.Y); }
        half *= 0.5f;
        radius *= 0.5f;
        var along = Vector3.Transform(axis, rot) * MathF.Max(0f, half - radius);
        a = centre - along;
        b = centre + along;
        return true;
    }

    /// <summary>An anchor as the sphere inside its box.</summary>
    private static void AnchorSphere(Anchor anchor, out Vector3 centre, out float radius)
    {
        var t = anchor.Transform;
        var box = anchor.box;
        var size = (box?.Size ?? Vector3.Zero) * t.LossyScale;
        centre = box != null ? t.TransformPoint(box.Center) : t.Position;
        radius = 0.5f * MathF.Min(MathF.Abs(size.X), MathF.Min(MathF.Abs(size.Y), MathF.Abs(size.Z)));
    }

    private readonly record struct Candidate(PickKind Kind, GameObject? Target, Vector3 Point, float Pixels, float Depth)
    {
        public Candidate(float radius) : this(PickKind.None, null, default, radius, float.PositiveInfinity) { }

        /// <summary>Nearer on screen wins; two under the pointer at once (both at 0) go to the one in front.</summary>
        public bool Beats(float pixels, float depth) =>
            Target == null ? pixels <= Pixels : pixels < Pixels || (pixels == Pixels && depth < Depth);
    }
}
