using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, uploaded once and again only when the mesh's version changes.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Meshes sent to the GPU so far (a frame trace shows which frames paid for an upload).</summary>
    public int Uploads { get; private set; }

    private readonly Dictionary<Engine.Mesh, (int Version, RL.Mesh Gpu)> m_Meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded mesh; false for a mesh with no triangles.</summary>
    public bool TryGet(Engine.Mesh mesh, out RL.Mesh gpu)
    {
        if (m_Meshes.TryGetValue(mesh, out var hit) && hit.Version == mesh.Version) { gpu = hit.Gpu; return gpu.VertexCount > 0; }
        if (hit.Gpu.VertexCount > 0) RL.Raylib.UnloadMesh(hit.Gpu);
        gpu = Upload(mesh);
        Uploads++;
        m_Meshes[mesh] = (mesh.Version, gpu);
        return gpu.VertexCount > 0;
    }

    private static RL.Mesh Upload(Engine.Mesh m)
    {
        var tris = m.Triangles;
        int triCount = tris.Length / 3;
        if (triCount == 0 || m.Vertices.Length == 0) return default;
        foreach (int i in tris)
            if ((uint)i >= (uint)m.Vertices.Length) { Engine.Log.Error($"mesh '{m.Name}': triangle index {i} out of range"); return default; }
        // 16-bit indices; larger meshes are drawn unindexed.
        bool indexed = m.Vertices.Length <= ushort.MaxValue;
        int vcount = indexed ? m.Vertices.Length : triCount * 3;
        var gpu = new RL.Mesh(vcount, triCount);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords();
        var v = new Span<Vector3>(gpu.Vertices, vcount);
        var n = new Span<Vector3>(gpu.Normals, vcount);
        var uv = new Span<Vector2>(gpu.TexCoords, vcount);
        for (int k = 0; k < vcount; k++)
        {
            int src = indexed ? k : tris[k];
            v[k] = m.Vertices[src];
            n[k] = src < m.Normals.Length ? m.Normals[src] : Vector3.UnitY;
            uv[k] = src < m.Uvs.Length ? m.Uvs[src] : Vector2.Zero;
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var ix = new Span<ushort>(gpu.Indices, tris.Length);
            for (int k = 0; k < tris.Length; k++) ix[k] = (ushort)tris[k];
        }
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, e) in m_Meshes) if (e.Gpu.VertexCount > 0) RL.Raylib.UnloadMesh(e.Gpu);
        m_Meshes.Clear();
    }
}
