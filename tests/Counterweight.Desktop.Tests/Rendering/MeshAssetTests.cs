/*
 * Checks the assets that rendering reads: built-in meshes, meshes parsed from OBJ text and
 * material documents. Built-in meshes go through CheckShape together with their lighter copies.
 * The OBJ tests call the parser directly, and one goes through Resources with a temporary root to
 * cover file lookup and reuse. Bad input is expected to give null, and for OBJ text also an error
 * in the log. Resources.Root and Log.Written are static, so the tests that touch them put them
 * back in a finally block.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Rendering;

public sealed class MeshAssetTests
{
    [Theory]
    [InlineData("Builtin/Cube", 1f, 1f, 1f)]
    [InlineData("Builtin/Sphere", 1f, 1f, 1f)]
    [InlineData("Builtin/Cylinder", 1f, 2f, 1f)]
    [InlineData("Builtin/Capsule", 1f, 2f, 1f)]
    [InlineData("Builtin/CapsuleLow", 1f, 2f, 1f)]
    [InlineData("Builtin/Plane", 10f, 0f, 10f)]
    [InlineData("Builtin/Quad", 1f, 1f, 0f)]
    public void BuiltinMeshesHaveEngineSizesAndOutwardFacingTriangles(string path, float sx, float sy, float sz)
    {
        var full = Resources.Load<Mesh>(path);
        Assert.NotNull(full);
        // The lighter copies stand in for the mesh on screen and in the shadows: the same box, fewer triangles.
        foreach (var mesh in new[] { full!, full!.LowDetail, full.ShadowDetail })
        {
            // A mesh may have no lighter copy, in which case the property is null.
            if (mesh == null) continue;
            Assert.True(mesh == full || mesh.Triangles.Length < full.Triangles.Length, $"{path}: a detail copy is not lighter");
            CheckShape(path, mesh, sx, sy, sz);
        }
    }

    /// <summary>
    /// Holds a mesh to its exact bounding size, one unit normal and one UV per vertex, whole
    /// triangles, and a winding that agrees with the normals.
    /// </summary>
    private static void CheckShape(string path, Mesh mesh, float sx, float sy, float sz)
    {
        var (min, max) = mesh.Bounds();
        var size = max - min;
        Assert.Equal(sx, size.X, 3); Assert.Equal(sy, size.Y, 3); Assert.Equal(sz, size.Z, 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Where vertices meet at a pole a triangle can have almost no area, and the sign of
            // its cross product would be rounding noise.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            // The sum is left unnormalised because only the sign of the dot product matters.
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{path}: triangle {i / 3} winds against its normals");
        }
    }

    [Fact]
    public void UnknownBuiltinIsNull() => Assert.Null(Resources.Load<Mesh>("Builtin/Teapot"));

    [Fact]
    public void ObjPolygonsAreFannedWithUvsNormalsAndNegativeIndices()
    {
        const string text = """
            # a unit square and a triangle given by relative indices
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 1
            vn 0 0 2
            f 1/1/1 2/1/1 3/2/1 4/1/1
            f -4 -3 -2
            """;
        var mesh = ObjLoader.Parse(text, "Models/Square");
        Assert.NotNull(mesh);
        // The square is fanned into two triangles and the second face adds one: 3 × 3 = 9 indices.
        // With four vertices read, -4 -3 -2 mean vertices 1, 2 and 3.
        Assert.Equal(9, mesh!.Triangles.Length);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles[..6]);
        // The file gives the normal as 0 0 2, so the parser must scale it to unit length.
        Assert.Equal(new Vector3(0, 0, 1), mesh.Normals[0]);
        // The third corner uses vt 1 1, and 1 - 1 = 0 gives (1, 0).
        Assert.Equal(new Vector2(1, 0), mesh.Uvs[2]); // v flipped: images start at the top
        // Corners without a normal get one from their faces' winding.
        var n = mesh.Normals[mesh.Triangles[6]];
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), n) < 1e-5f, $"{n}");
    }

    /// <summary>
    /// The cases are a face naming vertices that do not exist, a coordinate that is no number, and
    /// a face with only two corners. Lines count from 1.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "line 2")]
    [InlineData("v 0 0 zero\n", "line 1")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "line 3")]
    public void MalformedObjIsLoggedWithItsLineAndGivesNull(string text, string where)
    {
        var errors = new List<string>();
        void OnWritten(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnWritten;
        try { Assert.Null(ObjLoader.Parse(text, "Models/Bad")); }
        finally { Log.Written -= OnWritten; }
        Assert.Contains(errors, e => e.Contains("Models/Bad") && e.Contains(where));
    }

    [Fact]
    public void ObjFilesLoadThroughResources()
    {
        var root = Resources.Root;
        var dir = Directory.CreateTempSubdirectory("cw-obj");
        try
        {
            Resources.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Models"));
            File.WriteAllText(Path.Combine(dir.FullName, "Models", "Tri.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
            var mesh = Resources.Load<Mesh>("Models/Tri");
            Assert.NotNull(mesh);
            Assert.Equal(3, mesh!.Vertices.Length);
            // The second load must return the same object, not parse the file again.
            Assert.Same(mesh, Resources.Load<Mesh>("Models/Tri"));
        }
        finally { Resources.Root = root; dir.Delete(true); }
    }

    [Fact]
    public void MaterialDocumentsGiveColoursAndTexture()
    {
        var m = Material.Parse("""{"color": "#FF8000", "texture": "Textures/Wood", "topColor": [0, 0, 1], "bottomColor": "#00FF00"}""", "Materials/Wood");
        Assert.NotNull(m);
        // Hex 80 is 128, hence 128 / 255 and not 0.5.
        Assert.Equal(new Color(1, 128 / 255f, 0), m!.Color);
        Assert.Equal("Textures/Wood", m.Texture);
        Assert.Equal(new Color(0, 0, 1), m.TopColor);
        Assert.Equal(new Color(0, 1, 0), m.BottomColor);
        Assert.Equal("Wood", m.Name);
    }

    /// <summary>
    /// In turn: a colour word instead of hex, a number as texture path, an array as root, and text
    /// cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{"color": "orange"}""")]
    [InlineData("""{"texture": 3}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"color": """)]
    public void BadMaterialDocumentsGiveNull(string json) => Assert.Null(Material.Parse(json, "Materials/Bad"));
}
