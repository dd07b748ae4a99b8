/*
 * Checks which collider a ray reports, and how far away, under trigger settings, layer masks and
 * length limits. The shared scene puts a trigger zone in front of a solid wall on the Z axis, so
 * the name of the hit shows whether a filter let the ray pass the zone. Tests place their objects,
 * run one frame and only then cast.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The near faces are at 5 - 1 = 4 for the zone and 10 - 1 = 9 for the wall. The caller must
    /// dispose the host.
    /// </summary>
    private static (HeadlessHost Host, GameObject Zone, GameObject Wall) Scene()
    {
        var host = Scenes.Host();
        var zone = Scenes.Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var wall = Scenes.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        wall.Layer = 3;
        host.Frame();
        return (host, zone, wall);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Zone", 4f)]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Zone", 4f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall", 9f)]
    public void Nearest_hit_with_or_without_triggers(QueryTriggerInteraction q, string expected, float distance)
    {
        var (host, _, _) = Scene();
        using var _h = host;
        // The direction has length 2, yet distances are expected in world units, so they must not
        // scale with it.
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), out var hit, queryTriggerInteraction: q));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void Layer_mask_and_distance_limit_filter_hits()
    {
        var (host, _, wall) = Scene();
        using var _h = host;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Engine.Physics.Raycast(ray, out var hit, layerMask: 1 << 3));
        Assert.Same(wall, hit.Transform.GameObject);
        Assert.False(Engine.Physics.Raycast(ray, out _, layerMask: 1 << 5));
        // The limit of 3 ends before the zone's face at 4.
        Assert.False(Engine.Physics.Raycast(ray, out _, 3f));
        // With the global switch off, a call that names no trigger setting passes the zone and
        // reaches the wall.
        Engine.Physics.QueriesHitTriggers = false;
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void Ray_finds_a_child_collider_of_a_moving_body_and_reports_its_body()
    {
        using var host = Scenes.Host();
        var model = new GameObject("Model");
        var rb = Scenes.Body(model, kinematic: true);
        Scenes.Box("Face", new Vector3(0, 0, 3), parent: model.Transform);
        model.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(5, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Equal("Face", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
        // The face's default box is 1 deep around z = 3, so the ray from -5 meets it at 2.5.
        Assert.Equal(7.5f, hit.Distance, 2);
    }
}
