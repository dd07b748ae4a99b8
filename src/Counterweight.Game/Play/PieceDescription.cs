using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Play;

/// <summary>What a player would call a piece of the scene.</summary>
public enum PieceKind { Block, Crate, Box, Ball, Ground, Wall, Post, Beam, Plank, Board }

/// <summary>A colour a player would name; None where the piece shows none the game can name.</summary>
public enum PieceColour { None, Red, Orange, Yellow, Green, Blue, Purple, Brown, Grey, White, Black }

/// <summary>
/// A piece of the scene as a player sees it: its kind and, for cargo, its colour, read from what the level model
/// gives the piece (its mesh, its material's colour and texture, its box, whether it has a body of its own), never
/// from its name, which is the author's and means nothing on screen.
/// </summary>
public readonly record struct PieceDescription(PieceKind Kind, PieceColour Colour, bool IsCargo)
{
    /// <summary>The piece a collider belongs to: the ground, a cargo piece, a model of the structure or the scenery.</summary>
    public static PieceDescription Of(GameObject go)
    {
        if (go.GetComponentInParent<Terrain>() != null) return new PieceDescription(PieceKind.Ground, PieceColour.None, false);
        if (go.GetComponentInParent<PackageItem>() is { } cargo) return OfCargo(cargo.GameObject);
        var model = go.GetComponentInParent<Model>();
        return OfSolid(model != null ? model.GameObject : go, model != null);
    }

    private static PieceDescription OfCargo(GameObject piece)
    {
        var renderer = piece.GetComponentInChildren<MeshRenderer>();
        var material = renderer?.SharedMaterial;
        string mesh = renderer?.Filter?.SharedMesh?.Name ?? "";
        PieceKind kind = TextureIs(material, "Crate") ? PieceKind.Crate
            : mesh.Contains("Sphere", StringComparison.OrdinalIgnoreCase) ? PieceKind.Ball
            : PieceKind.Box;
        return new PieceDescription(kind, material != null ? Name(material.Color) : PieceColour.None, true);
    }

    /// <summary>A model or a piece of scenery, by the shape of its own box: lying flat, long, upright and thin, or upright and thick.</summary>
    private static PieceDescription OfSolid(GameObject go, bool movable)
    {
        var size = WorldSize(go);
        float h = size.Y, wide = MathF.Max(size.X, size.Z), thin = MathF.Min(size.X, size.Z);
        var material = go.GetComponentInChildren<MeshRenderer>()?.SharedMaterial;
        PieceKind kind;
        if ((h * 2f <= wide && h <= thin) || wide >= 4f * MathF.Max(h, thin))
            kind = TextureIs(material, "Wood") ? PieceKind.Plank : PieceKind.Beam;
        else if (thin * 2f <= wide) kind = movable ? PieceKind.Board : PieceKind.Wall;
        else if (h >= wide) kind = PieceKind.Post;
        else kind = PieceKind.Block;
        return new PieceDescription(kind, PieceColour.None, false);
    }

    private static bool TextureIs(Material? material, string name) =>
        material != null && material.Texture.EndsWith(name, StringComparison.OrdinalIgnoreCase);

    private static Vector3 WorldSize(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>();
        if (box == null) return Vector3.One;
        var s = go.Transform.LossyScale;
        // The box's own axes: a model turned about Y keeps its height, and the kinds never ask which side is which.
        return new Vector3(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z));
    }

    /// <summary>The colour a player would name for a material colour: by hue, with the pale, dark and dull kept apart.</summary>
    public static PieceColour Name(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float chroma = max - min;
        if (max < 0.2f) return PieceColour.Black;
        if (chroma < 0.12f) return max > 0.85f ? PieceColour.White : PieceColour.Grey;
        float hue;
        if (max == c.R) hue = 60f * (((c.G - c.B) / chroma + 6f) % 6f);
        else if (max == c.G) hue = 60f * ((c.B - c.R) / chroma + 2f);
        else hue = 60f * ((c.R - c.G) / chroma + 4f);
        if (hue < 15f || hue >= 340f) return PieceColour.Red;
        // Orange this dark reads as wood.
        if (hue < 38f) return max < 0.6f ? PieceColour.Brown : PieceColour.Orange;
        if (hue < 70f) return PieceColour.Yellow;
        if (hue < 165f) return PieceColour.Green;
        if (hue < 255f) return PieceColour.Blue;
        return PieceColour.Purple;
    }

    /// <summary>The kind as a noun without article (English key of the message table).</summary>
    public string KindWord => Kind switch
    {
        PieceKind.Crate => "crate",
        PieceKind.Box => "box",
        PieceKind.Ball => "ball",
        PieceKind.Ground => "ground",
        PieceKind.Wall => "wall",
        PieceKind.Post => "post",
        PieceKind.Beam => "beam",
        PieceKind.Plank => "plank",
        PieceKind.Board => "board",
        _ => "block",
    };

    /// <summary>The colour as an adjective (English key of the message table), or null when none is named.</summary>
    public string? ColourWord => Colour == PieceColour.None ? null : Colour.ToString().ToLowerInvariant();

    public override string ToString() => ColourWord is { } c ? $"{c} {KindWord}" : KindWord;
}
