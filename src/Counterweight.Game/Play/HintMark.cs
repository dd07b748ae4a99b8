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
    public static GameObject Place(Transform? parent, Vector3 point, bool down = false) =>
        PinMark.Place(Name, Resources.Load<Material>(MaterialPath), parent, point, BallSize, PinHeight, pinWidth: 0.05f, headScale: 0.7f, down);

    /// <summary>Every renderer under <paramref name="piece"/> (a rope's links) drawn in the hint's colour.</summary>
    public static void Light(GameObject piece)
    {
        var material = Resources.Load<Material>(MaterialPath);
        foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>()) renderer.SharedMaterial = material;
    }
}
