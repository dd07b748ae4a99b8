using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Physics;

/// <summary>The ground of a level: a kinematic body with a mesh collider.</summary>
public class Terrain : Behaviour
{
    protected override void Awake()
    {
        GameObject.Tag = GlobalGameData.TerrainTag;
        var body = MyTools.GetComponent<Rigidbody>(GameObject);
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        body.IsKinematic = true;
        if (GameObject.GetComponent<MeshCollider>() != null) return;
        // A freshly added mesh collider takes the object's own mesh, as an engine does; an authored one is kept as it is.
        GameObject.AddComponent<MeshCollider>().SharedMesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
    }
}
