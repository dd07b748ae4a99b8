using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Play;

/// <summary>
/// A ball on a point with a pin standing from it and a head on the pin: it shows even where the point is tiny, lies
/// half inside the ground or sits behind a model. The contact of a failure and the pieces a hint lights use it.
/// </summary>
public static class PinMark
{
    public const string BallMesh = "Builtin/Sphere";
    public const string PinMesh = "Builtin/Cylinder";

    /// <param name="pinWidth">The pin's thickness, world units.</param>
    /// <param name="headScale">The head's size as a share of the ball's.</param>
    /// <param name="down">The pin points down instead of up.</param>
    public static GameObject Place(string name, Material? material, Transform? parent, Vector3 point,
        float ballSize, float pinHeight, float pinWidth, float headScale, bool down = false)
    {
        float up = down ? -1f : 1f;
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = point;
        Part(root.Transform, "Ball", BallMesh, material, Vector3.Zero, new Vector3(ballSize));
        // The built-in cylinder is 2 high: half the pin's height as its Y scale.
        Part(root.Transform, "Pin", PinMesh, material, new Vector3(0, up * pinHeight / 2, 0), new Vector3(pinWidth, pinHeight / 2, pinWidth));
        Part(root.Transform, "Head", BallMesh, material, new Vector3(0, up * pinHeight, 0), new Vector3(ballSize * headScale));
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
