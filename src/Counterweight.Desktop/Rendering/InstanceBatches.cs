using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// Groups renderers that share a mesh, colour and texture so that many identical small pieces (rope links) go out
/// in one instanced call instead of one call each (each call costs tens of microseconds on software GL).
/// Lists are kept between frames; collecting allocates nothing once they have grown.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Below this many copies, separate calls are cheaper than filling an instance buffer.</summary>
    public const int MinInstances = 6;

    internal readonly record struct Key(uint Vao, uint Color, uint Texture);

    internal sealed class Batch
    {
        public RL.Mesh Mesh;
        public RL.Color Color;
        public RL.Texture2D Texture;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>Distance from the eye to the nearest copy's bounds, for drawing near batches first.</summary>
        public float Nearest;
        /// <summary>Only surfaces that cast no shadow (the ground, the fields around it): drawn after everything else.</summary>
        public bool Backdrop;

        public void Add(Matrix4x4 raylibTransform)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = raylibTransform;
        }
    }

    private readonly Dictionary<Key, Batch> m_Batches = new();
    private readonly List<Batch> m_Ordered = new();

    /// <summary>
    /// This frame's non-empty batches, nearest first, backdrops last: a software renderer tests depth before it
    /// shades, so what is drawn first hides the pixels of what lies behind it from the costly lit shader. The ground
    /// reaches under the camera and so counts as near, yet the structure stands in front of it wherever both are.
    /// </summary>
    public List<Batch> NearestFirst()
    {
        m_Ordered.Clear();
        foreach (var (_, b) in m_Batches) if (b.Count > 0) m_Ordered.Add(b);
        m_Ordered.Sort(static (x, y) => x.Backdrop != y.Backdrop ? x.Backdrop.CompareTo(y.Backdrop) : x.Nearest.CompareTo(y.Nearest));
        return m_Ordered;
    }

    public void Clear()
    {
        foreach (var (_, b) in m_Batches) { b.Count = 0; b.Nearest = float.PositiveInfinity; b.Backdrop = true; }
    }

    public void Add(RL.Mesh mesh, RL.Color color, RL.Texture2D texture, Matrix4x4 raylibTransform, float distance = 0, bool backdrop = false)
    {
        var key = new Key(mesh.VaoId, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), texture.Id);
        if (!m_Batches.TryGetValue(key, out var b)) { b = new Batch { Mesh = mesh, Color = color, Texture = texture, Nearest = float.PositiveInfinity, Backdrop = true }; m_Batches[key] = b; }
        b.Mesh = mesh;
        b.Add(raylibTransform);
        b.Nearest = MathF.Min(b.Nearest, distance);
        b.Backdrop &= backdrop;
    }
}
