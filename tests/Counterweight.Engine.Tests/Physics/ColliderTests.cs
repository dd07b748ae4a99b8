/*
 * Checks how colliders attach to rigidbodies and follow them, using convex and non-convex meshes,
 * a child box that loses its own body, and a compound child moved inside its parent's body. A test
 * builds its objects under a fresh host, advances simulated time through that host, then reads
 * transforms, recorded contacts or raycast hits. The raycasts go through a static entry point and
 * not through the host variable.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

public class ColliderTests
{
    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        // The bits of i pick the corner: bit 0 is X, bit 1 Y, bit 2 Z. So i = 5 gives (0.5, -0.5,
        // 0.5), and the triangle indices below depend on this numbering.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        int[] t =
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        };
        return new Mesh { Name = "Cube", Vertices = v.ToArray(), Triangles = t };
    }

    [Fact]
    public void Kinematic_mesh_terrain_with_continuous_detection_stops_a_convex_mesh_body()
    {
        using var host = Scenes.Host();
        var terrain = new GameObject("Terrain");
        terrain.Transform.Position = new Vector3(0, -0.5f, 0);
        terrain.Transform.LocalScale = new Vector3(20, 1, 20);
        var trb = Scenes.Body(terrain, kinematic: true);
        trb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        terrain.AddComponent<MeshCollider>().SharedMesh = Cube();
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(0, 3, 0);
        var mc = rock.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = Cube();
        Scenes.Body(rock);
        var rec = rock.AddComponent<ContactRecorder>();
        host.RunSeconds(3);
        // The scaled terrain's top lies at -0.5 + 0.5 = 0, so the unit rock rests with its centre
        // near 0.5.
        Assert.InRange(rock.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(new[] { "Terrain" }, rec.Collisions);
    }

    [Fact]
    public void Removing_a_childs_own_body_makes_its_collider_join_the_parents_body()
    {
        using var host = Scenes.Host();
        var model = Scenes.Box("Model", new Vector3(0, 0, 0));
        var mrb = Scenes.Body(model, kinematic: true);
        var cargo = Scenes.Box("Cargo", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), model.Transform);
        var crb = Scenes.Body(cargo);
        var collider = cargo.GetComponent<BoxCollider>()!;
        Assert.Same(crb, collider.AttachedRigidbody);
        EngineObject.Destroy(crb);
        // Checked before any frame runs, so the collider must be handed to the parent's body
        // within the Destroy call itself.
        Assert.Same(mrb, collider.AttachedRigidbody);
        host.RunSeconds(0.5);
        Assert.Equal(1f, cargo.Transform.Position.Y, 4); // rides the kinematic model, no gravity of its own
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_compound_child_moved_within_its_body_takes_its_shape_along()
    {
        using var host = Scenes.Host();
        var model = new GameObject("Model");
        Scenes.Body(model, kinematic: true);
        var part = Scenes.Box("Part", Vector3.Zero, parent: model.Transform);
        host.Frame();
        part.Transform.LocalPosition = new Vector3(0, 0, 5);
        host.Frame();
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 5), -Vector3.UnitY), out var hit));
        Assert.Equal("Part", hit.Collider.Name);
        // The old spot must be empty too; a hit here would mean that the shape was copied to z = 5
        // and not moved.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
    }
}
