using System.Numerics;

namespace Counterweight.Engine;

/// <summary>
/// The primitives every scene can use without files, sized like a common engine's: a unit cube, a sphere of
/// diameter 1, a cylinder and a capsule of diameter 1 and height 2 along y, a 10×10 plane facing +y, a unit quad facing −z.
/// "Builtin/CapsuleLow" is the same capsule in 80 triangles instead of 816, for small pieces drawn by the hundred
/// (rope links a few pixels wide look the same, and the software renderer's cost follows the triangle count).
/// The sphere and the capsule carry such a copy as <see cref="Mesh.LowDetail"/> for a renderer to use when they are small,
/// and the round ones a coarser <see cref="Mesh.ShadowDetail"/> for the light's depth map.
/// </summary>
public static class BuiltinMeshes
{
    public const string Prefix = "Builtin/";

    /// <summary>A new mesh for "Builtin/NAME", or null when NAME is not a built-in.</summary>
    public static Mesh? Create(string path) => path switch
    {
        "Builtin/Cube" => Cube(),
        "Builtin/Sphere" => WithDetails(Sphere(0.5f, 24, 16), Sphere(0.5f, 12, 8), Sphere(0.5f, 8, 6)),
        "Builtin/Cylinder" => WithDetails(Cylinder(0.5f, 2f, 24), null, Cylinder(0.5f, 2f, 8)),
        "Builtin/Capsule" => WithDetails(Capsule(0.5f, 2f, 24, 8), Capsule(0.5f, 2f, 8, 2), Capsule(0.5f, 2f, 8, 1)),
        "Builtin/CapsuleLow" => WithDetails(Capsule(0.5f, 2f, 8, 2), null, Capsule(0.5f, 2f, 8, 1)),
        "Builtin/Plane" => Plane(10f),
        "Builtin/Quad" => Quad(),
        _ => null,
    };

    /// <summary>
    /// A small sphere on screen (an anchor ball, some ten pixels across) shows no difference between 768 triangles
    /// and 192, and a software renderer pays for each of them twice (the view and the light's depth map). Shadow
    /// copies keep eight sides, so a rope's shadow keeps its width however its links turn (within 8 %).
    /// </summary>
    private static Mesh WithDetails(Mesh full, Mesh? low, Mesh? shadow)
    {
        full.LowDetail = low;
        full.ShadowDetail = shadow;
        return full;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>Two triangles a-b-c, a-c-d (counter-clockwise seen from where the normal points).</summary>
        public void QuadIdx(int a, int b, int c, int d) { T.Add(a); T.Add(b); T.Add(c); T.Add(a); T.Add(c); T.Add(d); }

        public Mesh Build(string name) => new() { Name = name, Vertices = V.ToArray(), Normals = N.ToArray(), Uvs = U.ToArray(), Triangles = T.ToArray() };
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face with u × v = n, so the corners below run counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new(0, 1));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new(1, 1));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new(1, 0));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new(0, 0));
            b.QuadIdx(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var b = new Builder();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new((float)j / slices, (float)i / stacks));
            }
        }
        Grid(b, 0, slices, stacks);
        return b.Build("Sphere");
    }

    /// <summary>Triangles of a (rows+1)×(cols+1) vertex grid whose rows run downwards and columns counter-clockwise seen from +y.</summary>
    private static void Grid(Builder b, int start, int cols, int rows)
    {
        int w = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = start + i * w + j, c = a + w;
                b.QuadIdx(a, c, c + 1, a + 1);
            }
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var b = new Builder();
        float h = height / 2;
        int start = b.V.Count;
        for (int i = 0; i <= 1; i++)
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(th), 0, -MathF.Sin(th));
                b.Add(n * radius + new Vector3(0, i == 0 ? h : -h, 0), n, new((float)j / slices, i));
            }
        Grid(b, start, slices, 1);
        Cap(b, radius, h, slices, true);
        Cap(b, radius, -h, slices, false);
        return b.Build("Cylinder");
    }

    private static void Cap(Builder b, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new(0, y, 0), n, new(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            float x = MathF.Cos(th), z = -MathF.Sin(th);
            b.Add(new(x * radius, y, z * radius), n, new(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = centre + 1 + j;
            if (up) { b.T.Add(centre); b.T.Add(a); b.T.Add(a + 1); }
            else { b.T.Add(centre); b.T.Add(a + 1); b.T.Add(a); }
        }
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new Builder();
        float half = Math.Max(0, height / 2 - radius);
        int rows = capStacks * 2 + 1;
        // Rows from the top pole to the bottom pole; the middle band is the straight side.
        for (int i = 0; i <= rows; i++)
        {
            float phi; float yOff;
            if (i <= capStacks) { phi = MathF.PI / 2 * i / capStacks; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (i - capStacks - 1) / capStacks; yOff = -half; }
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius + new Vector3(0, yOff, 0), n, new((float)j / slices, (float)i / rows));
            }
        }
        Grid(b, 0, slices, rows);
        return b.Build("Capsule");
    }

    public static Mesh Plane(float size)
    {
        var b = new Builder();
        float h = size / 2;
        int i0 = b.Add(new(-h, 0, h), Vector3.UnitY, new(0, 0));
        int i1 = b.Add(new(h, 0, h), Vector3.UnitY, new(1, 0));
        int i2 = b.Add(new(h, 0, -h), Vector3.UnitY, new(1, 1));
        int i3 = b.Add(new(-h, 0, -h), Vector3.UnitY, new(0, 1));
        b.QuadIdx(i0, i1, i2, i3);
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new(0.5f, -0.5f, 0), n, new(0, 1));
        int i1 = b.Add(new(-0.5f, -0.5f, 0), n, new(1, 1));
        int i2 = b.Add(new(-0.5f, 0.5f, 0), n, new(1, 0));
        int i3 = b.Add(new(0.5f, 0.5f, 0), n, new(0, 0));
        b.QuadIdx(i0, i1, i2, i3);
        return b.Build("Quad");
    }
}
