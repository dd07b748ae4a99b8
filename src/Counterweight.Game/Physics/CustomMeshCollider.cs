using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Physics;

/// <summary>Gives its object a collider made of the object's own mesh.</summary>
public class CustomMeshCollider : Behaviour
{
    protected override void Awake()
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        var collider = MyTools.GetComponent<MeshCollider>(GameObject);
        collider.SharedMesh = mesh;
    }
}
