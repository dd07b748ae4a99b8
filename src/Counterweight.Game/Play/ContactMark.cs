using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Play;

/// <summary>
/// The mark of where a play broke: a bright ball on the contact point with a pin standing up from it, so that it
/// shows even where the point lies half inside the ground or behind the piece that hit. It belongs to the level
/// model, so it goes when the level does.
/// </summary>
public static class ContactMark
{
    public const string Name = "ContactMark";
    public const string MaterialPath = "Materials/ContactMark";
    public const float BallSize = 0.4f;
    public const float PinHeight = 1.4f;

    private const string BallMesh = "Builtin/Sphere";
    private const string PinMesh = "Builtin/Cylinder";

    /// <summary>
    /// Loads the mark's material and meshes while the level starts: loaded when the play broke, they were 87 KB of
    /// garbage in the frame of the break, the one a player watches.
    /// </summary>
    public static void Preload()
    {
        Resources.Load<Material>(MaterialPath);
        Resources.Load<Mesh>(BallMesh);
        Resources.Load<Mesh>(PinMesh);
    }

    public static GameObject Place(Transform? parent, Vector3 point)
    {
        var material = Resources.Load<Material>(MaterialPath);
        var root = new GameObject(Name);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = point;
        Part(root.Transform, "Ball", BallMesh, material, Vector3.Zero, new Vector3(BallSize));
        // The built-in cylinder is 2 high: half the pin's height as its Y scale.
        Part(root.Transform, "Pin", PinMesh, material, new Vector3(0, PinHeight / 2, 0), new Vector3(0.07f, PinHeight / 2, 0.07f));
        Part(root.Transform, "Head", BallMesh, material, new Vector3(0, PinHeight, 0), new Vector3(BallSize * 0.6f));
        return root;
    }

    private static void Part(Transform parent, string name, string mesh, Material? material, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = Resources.Load<Mesh>(mesh);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
    }
}
