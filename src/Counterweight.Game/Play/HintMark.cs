using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Play;

/// <summary>
/// How a hint lights a piece: a rope's links take the hint's colour, and a small ball on a pin stands on an anchor or a
/// rope point so that it shows even where the point is tiny or behind a model. It belongs to the level model, so it
/// goes when the play does.
/// </summary>
public static class HintMark
{
    public const string Name = "HintMark";
    public const string MaterialPath = "Materials/HintMark";
    public const float BallSize = 0.26f;
    public const float PinHeight = 0.7f;

    /// <param name="down">The pin points down: the mark stands on an end a rope hangs from, with the HUD often above it.</param>
    public static GameObject Place(Transform? parent, Vector3 point, bool down = false)
    {
        float up = down ? -1f : 1f;
        var material = Resources.Load<Material>(MaterialPath);
        var root = new GameObject(Name);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = point;
        Part(root.Transform, "Ball", "Builtin/Sphere", material, Vector3.Zero, new Vector3(BallSize));
        // The built-in cylinder is 2 high: half the pin's height as its Y scale.
        Part(root.Transform, "Pin", "Builtin/Cylinder", material, new Vector3(0, up * PinHeight / 2, 0), new Vector3(0.05f, PinHeight / 2, 0.05f));
        Part(root.Transform, "Head", "Builtin/Sphere", material, new Vector3(0, up * PinHeight, 0), new Vector3(BallSize * 0.7f));
        return root;
    }

    /// <summary>Every renderer under <paramref name="piece"/> (a rope's links) drawn in the hint's colour.</summary>
    public static void Light(GameObject piece)
    {
        var material = Resources.Load<Material>(MaterialPath);
        foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>()) renderer.SharedMaterial = material;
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
