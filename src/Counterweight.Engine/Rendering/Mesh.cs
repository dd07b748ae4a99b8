using System.Numerics;

namespace Counterweight.Engine;

/// <summary>Triangle geometry: shared by drawing (mesh filters) and physics (mesh colliders).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Three vertex indices per triangle, counter-clockwise seen from outside.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>
    /// The same shape in fewer triangles, which a renderer may draw instead while the mesh covers only a few pixels
    /// on screen, and for the light's depth map. Drawing only: physics never reads it.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>
    /// The coarsest copy, for the light's depth map only: a shadow a few texels wide keeps its shape with a handful
    /// of sides. Without it the depth map takes <see cref="LowDetail"/>, then the mesh itself.
    /// </summary>
    public Mesh? ShadowDetail { get; set; }

    /// <summary>The copy the light's depth map draws.</summary>
    public Mesh ForShadows => ShadowDetail ?? LowDetail ?? this;

    /// <summary>Bumped on every change so that backends re-upload.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0]; var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
