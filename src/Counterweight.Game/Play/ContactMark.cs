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

    /// <summary>
    /// Loads the mark's material and meshes while the level starts: loaded when the play broke, they were 87 KB of
    /// garbage in the frame of the break, the one a player watches.
    /// </summary>
    public static void Preload()
    {
        Resources.Load<Material>(MaterialPath);
        Resources.Load<Mesh>(PinMark.BallMesh);
        Resources.Load<Mesh>(PinMark.PinMesh);
    }

    public static GameObject Place(Transform? parent, Vector3 point) =>
        PinMark.Place(Name, Resources.Load<Material>(MaterialPath), parent, point, BallSize, PinHeight, pinWidth: 0.07f, headScale: 0.6f);
}
