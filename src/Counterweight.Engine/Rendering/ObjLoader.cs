/*
 * Turns .obj text into an indexed mesh in one pass over its lines. Position, texture and normal
 * lines fill source lists; each face line resolves its corners against those lists through Index,
 * reuses or adds output vertices, and appends triangles. Because indices are checked against what
 * has been read so far, a face must come after the data it refers to. If a corner named no normal,
 * FillMissingNormals computes one from the finished triangles.
 */
using System.Globalization;
using System.Numerics;

namespace Counterweight.Engine;

/// <summary>Reads Wavefront .obj geometry: positions, texture coordinates, normals and polygon faces (fanned into triangles).</summary>
public static class ObjLoader
{
    /// <summary>The mesh of an .obj text, or null (logged, naming <paramref name="source"/> and the line) when it is malformed.</summary>
    public static Mesh? Parse(string text, string source)
    {
        var pos = new List<Vector3>(); var uvs = new List<Vector2>(); var nrm = new List<Vector3>();
        var outV = new List<Vector3>(); var outN = new List<Vector3>(); var outU = new List<Vector2>(); var tris = new List<int>();
        // Maps a (position, texture, normal) triple to its output vertex. Corners "1/1/1" and
        // "1/2/1" share a position but become two vertices, since a mesh vertex holds just one
        // texture coordinate and one normal.
        var corners = new Dictionary<(int, int, int), int>();
        var face = new List<int>();
        bool anyMissingNormal = false;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Trimming also removes the carriage return that splitting on '\n' leaves in files
            // with Windows line ends.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "v": pos.Add(new(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "vt": uvs.Add(new(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0)); break;
                    case "vn": nrm.Add(new(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "f":
                        face.Clear();
                        for (int k = 1; k < parts.Length; k++)
                        {
                            var ids = parts[k].Split('/');
                            int pi = Index(ids[0], pos.Count);
                            // An absent or empty field, as in "3" or "3//2", becomes -1, which
                            // Index never returns and which therefore marks "not given" in the
                            // corner key.
                            int ti = ids.Length > 1 && ids[1].Length > 0 ? Index(ids[1], uvs.Count) : -1;
                            int ni = ids.Length > 2 && ids[2].Length > 0 ? Index(ids[2], nrm.Count) : -1;
                            if (ni < 0) anyMissingNormal = true;
                            if (!corners.TryGetValue((pi, ti, ni), out int idx))
                            {
                                idx = outV.Count;
                                outV.Add(pos[pi]);
                                // The vertical coordinate is flipped, so 0.25 in the file is
                                // stored as 0.75.
                                outU.Add(ti >= 0 ? new Vector2(uvs[ti].X, 1 - uvs[ti].Y) : Vector2.Zero);
                                outN.Add(ni >= 0 ? Vector3.Normalize(nrm[ni]) : Vector3.Zero);
                                corners[(pi, ti, ni)] = idx;
                            }
                            face.Add(idx);
                        }
                        if (face.Count < 3) throw new FormatException("a face needs at least three corners");
                        // Fans around the first corner and keeps the winding: corners a, b, c, d
                        // give (a, b, c) and (a, c, d).
                        for (int k = 1; k + 1 < face.Count; k++) { tris.Add(face[0]); tris.Add(face[k]); tris.Add(face[k + 1]); }
                        break;
                    default: break; // groups, materials and smoothing are not used
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // One bad line discards the whole mesh. A line with too few numbers also lands
                // here, through the out-of-range access to parts.
                Log.Error($"{source}: line {lineNo}: {e.Message}");
                return null;
            }
        }
        var mesh = new Mesh { Name = Path.GetFileName(source), Vertices = outV.ToArray(), Normals = outN.ToArray(), Uvs = outU.ToArray(), Triangles = tris.ToArray() };
        if (anyMissingNormal) FillMissingNormals(mesh);
        return mesh;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>1-based indices, negative ones counted from the end.</summary>
    private static int Index(string s, int count)
    {
        int i = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // With 4 entries, 1 gives 0 and -1 gives 3, while 0 gives 4 and is refused by the range
        // check below.
        int r = i > 0 ? i - 1 : count + i;
        if (r < 0 || r >= count) throw new FormatException($"index {i} refers to nothing ({count} defined)");
        return r;
    }

    /// <summary>Area-weighted normals for corners that came without one.</summary>
    private static void FillMissingNormals(Mesh m)
    {
        var acc = new Vector3[m.Vertices.Length];
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so summing it unnormalized
            // lets larger triangles weigh more.
            var n = Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]);
            acc[t[i]] += n; acc[t[i + 1]] += n; acc[t[i + 2]] += n;
        }
        // Normals from the file are not zero and stay as they are; a corner whose sum is zero has
        // no direction to normalize and keeps its zero normal.
        for (int i = 0; i < acc.Length; i++)
            if (m.Normals[i] == Vector3.Zero && acc[i] != Vector3.Zero) m.Normals[i] = Vector3.Normalize(acc[i]);
    }
}
