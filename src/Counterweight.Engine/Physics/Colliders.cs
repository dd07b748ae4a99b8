/*
 * Turns the settings of box, sphere, capsule, cylinder and mesh colliders into Jitter shapes in
 * the body's frame. A property setter stores its value and calls the base Rebuild, which detaches
 * and reattaches the collider if it is on a body. In CreateShapes the scale always goes in before
 * toBody: the primitives scale their size and centre and leave the offset and rotation to Place,
 * while the mesh puts both straight into its vertices.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 m_Size = Vector3.One;
    [SerializeField] private Vector3 m_Center;

    public Vector3 Size { get => m_Size; set { m_Size = value; Rebuild(); } }
    public Vector3 Center { get => m_Center; set { m_Center = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        // Abs keeps the size positive under a mirrored scale, and the floor stops a flat box from
        // having a zero extent: size (1, 0, 2) at scale (-2, 1, 1) gives (2, 0.0001, 2).
        var s = Vector3.Max(Vector3.Abs(m_Size * scale), new Vector3(1e-4f));
        // The centre keeps the sign of the scale, so a mirrored object has its box on the mirrored
        // side.
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), toBody, m_Center * scale, Quaternion.Identity));
    }
}

public sealed class SphereCollider : Collider
{
    [SerializeField] private float m_Radius = 0.5f;
    [SerializeField] private Vector3 m_Center;

    public float Radius { get => m_Radius; set { m_Radius = value; Rebuild(); } }
    public Vector3 Center { get => m_Center; set { m_Center = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        // A sphere cannot be stretched, so the largest scale axis sets the radius: 0.5 at scale
        // (1, -3, 2) gives 1.5.
        float r = MathF.Max(1e-4f, m_Radius * MaxAbs(scale));
        into.Add(Place(new SphereShape(r), toBody, m_Center * scale, Quaternion.Identity));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A capsule along local X (0), Y (1) or Z (2); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float m_Radius = 0.5f;
    [SerializeField] private float m_Height = 2f;
    [SerializeField] private int m_Direction = 1;
    [SerializeField] private Vector3 m_Center;

    public float Radius { get => m_Radius; set { m_Radius = value; Rebuild(); } }
    public float Height { get => m_Height; set { m_Height = value; Rebuild(); } }
    public int Direction { get => m_Direction; set { m_Direction = Math.Clamp(value, 0, 2); Rebuild(); } }
    public Vector3 Center { get => m_Center; set { m_Center = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var (axisScale, radialScale, toAxis) = AxisFrame(m_Direction, scale);
        float r = MathF.Max(1e-4f, m_Radius * radialScale);
        // Jitter's length is the straight part between the caps, so both radii come off the
        // height: radius 0.5 and height 2 at scale 1 leave 1. A height below the diameter leaves
        // 0, which is a sphere.
        float len = MathF.Max(0, m_Height * axisScale - 2 * r);
        // Jitter's capsule lies along its own Y axis.
        into.Add(Place(new CapsuleShape(r, len), toBody, m_Center * scale, toAxis));
    }

    /// <summary>
    /// Splits the scale into the part along the capsule and the larger of the two across it, and
    /// gives the rotation that lays Jitter's Y axis on the chosen one. Direction 0 at scale (4, 1,
    /// 2) gives 4 and 2, with -90 degrees about Z taking +Y to +X. Any direction but 0 and 2 counts
    /// as Y.
    /// </summary>
    internal static (float Axis, float Radial, Quaternion ToAxis) AxisFrame(int direction, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            2 => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
    }
}

/// <summary>A cylinder along local Y.</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField] private float m_Radius = 0.5f;
    [SerializeField] private float m_Height = 2f;
    [SerializeField] private Vector3 m_Center;

    public float Radius { get => m_Radius; set { m_Radius = value; Rebuild(); } }
    public float Height { get => m_Height; set { m_Height = value; Rebuild(); } }
    public Vector3 Center { get => m_Center; set { m_Center = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        // The cross-section must stay round, so the larger of the X and Z scales sets the radius.
        float r = MathF.Max(1e-4f, m_Radius * MathF.Max(a.X, a.Z));
        float h = MathF.Max(1e-4f, m_Height * a.Y);
        // CylinderShape takes the height first, whereas CapsuleShape takes the radius first.
        into.Add(Place(new CylinderShape(h, r), toBody, m_Center * scale, Quaternion.Identity));
    }
}

/// <summary>
/// A triangle mesh (for static or kinematic bodies: triangles have no volume and no mass), or with
/// <see cref="Convex"/> the convex hull of its vertices, usable on dynamic bodies.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? m_SharedMesh;
    [SerializeField] private bool m_Convex;

    public Mesh? SharedMesh { get => m_SharedMesh; set { m_SharedMesh = value; Rebuild(); } }
    public bool Convex { get => m_Convex; set { m_Convex = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var mesh = m_SharedMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var verts = new JVector[mesh.Vertices.Length];
        // The vertices end up in the body's frame here, so the mesh shapes are added without
        // Place.
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i] * scale, toBody).ToJ();
        if (m_Convex)
        {
            // Four points are the fewest that can enclose a volume.
            if (verts.Length < 4) { Log.Error($"MeshCollider on {GameObject.Path}: a convex mesh needs at least 4 vertices"); return; }
            into.Add(new PointCloudShape(verts));
            return;
        }
        var tris = mesh.Triangles;
        if (tris.Length < 3 || tris.Length % 3 != 0) { Log.Error($"MeshCollider on {GameObject.Path}: mesh '{mesh.Name}' has no valid triangles"); return; }
        // The unsigned cast catches negative indices in the same comparison: -1 becomes
        // 4294967295. One bad index rejects the whole mesh before any shape is added.
        foreach (int ix in tris)
            if ((uint)ix >= (uint)verts.Length) { Log.Error($"MeshCollider on {GameObject.Path}: mesh '{mesh.Name}' has a triangle index out of range"); return; }
        var triangles = new JTriangle[tris.Length / 3];
        for (int t = 0; t < triangles.Length; t++)
            triangles[t] = new JTriangle(verts[tris[3 * t]], verts[tris[3 * t + 1]], verts[tris[3 * t + 2]]);
        var tm = new TriangleMesh(triangles, true);
        // The body gets a separate shape for each triangle of tm, so a detailed mesh adds many.
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }
}
