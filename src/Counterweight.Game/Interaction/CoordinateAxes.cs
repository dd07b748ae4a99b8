using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Interaction;

/// <summary>
/// The axis lines drawn at the selected model (in Explorer, the cross at the model holding the selected rope point),
/// long enough to stand out of the model and no longer: lines across the whole screen said nothing about which
/// model they belonged to. A class of its own because it keeps state that outlives one draw: the lines are made
/// once per level and reused for every later draw, and which boxes make a model is found once per model.
/// </summary>
public sealed class CoordinateAxes
{
    /// <summary>How far the axis lines stand out of the model, world units.</summary>
    private const float Margin = 0.35f;

    private static readonly Vector3[] PlainAxes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
    private static readonly Vector3[] CrossAxes =
        { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ };

    private readonly List<LineRenderer> m_Lines = new();
    private readonly List<Vector3> m_FarEnds = new();
    private SelectEntity? m_BoxesOf;
    private readonly List<BoxCollider> m_Boxes = new();
    /// <summary>How far the model reaches from the centre along +X, +Y, +Z, −X, −Y, −Z, plus the margin.</summary>
    private readonly float[] m_Reach = new float[6];

    /// <summary>The axis lines in use (created once per level, reused for every draw).</summary>
    public IReadOnlyList<LineRenderer> Lines => m_Lines;

    /// <summary>The far end of each line of the last draw, the pattern repeated once per line of it.</summary>
    public IReadOnlyList<Vector3> FarEnds => m_FarEnds;

    /// <summary>A new level: its lines are made at its first draw.</summary>
    internal void Reset()
    {
        m_Lines.Clear();
        m_FarEnds.Clear();
    }

    /// <summary>Hides the lines (they stay for reuse).</summary>
    internal void Clear()
    {
        foreach (var line in m_Lines)
            if (EngineObject.Alive(line)) line.PositionCount = 0;
    }

    /// <summary>
    /// Draws the axes at the entity: three lines, or six for the cross. An anchor shows none, except in Explorer,
    /// where the model that holds it shows its cross, so the player sees which way its faces look while joining
    /// points.
    /// </summary>
    internal void Draw(SelectEntity? obj, bool isCross, bool explorer, GameObject? linePrefab, float lineLength)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Anchor anchor)
        {
            var holder = explorer ? anchor.GetComponentInParent<Model>() : null;
            if (holder == null)
            {
                Clear();
                return;
            }
            obj = holder;
            isCross = true;
        }
        var centre = obj.Transform.Position;
        if (explorer && obj is Model model && EngineObject.Alive(model.LineRoot))
            centre = model.LineRoot!.Transform.Position;
        MeasureReach(obj, centre);

        var pattern = isCross ? CrossAxes : PlainAxes;
        int count = pattern.Length;
        if (!AnyLiveLine() && linePrefab != null)
        {
            m_Lines.Clear();
            for (int i = 0; i < count; i++)
            {
                var copy = EngineObject.Instantiate(linePrefab, obj.Transform, false);
                var line = copy.GetComponent<LineRenderer>();
                if (line != null) m_Lines.Add(line);
            }
        }

        m_FarEnds.Clear();
        for (int r = 0; r < count; r++)
            for (int i = 0; i < pattern.Length; i++)
                m_FarEnds.Add(centre + pattern[i] * MathF.Min(lineLength, m_Reach[Slot(pattern[i])]));

        for (int k = 0; k < m_Lines.Count; k++)
        {
            var line = m_Lines[k];
            if (!EngineObject.Alive(line)) continue;
            line.PositionCount = 2;
            line.SetPosition(0, centre);
            line.SetPosition(1, m_FarEnds[k % m_FarEnds.Count]);
        }
    }

    private bool AnyLiveLine()
    {
        foreach (var line in m_Lines)
            if (EngineObject.Alive(line)) return true;
        return false;
    }

    private static int Slot(Vector3 axis) =>
        axis.X > 0.5f ? 0 : axis.Y > 0.5f ? 1 : axis.Z > 0.5f ? 2 : axis.X < -0.5f ? 3 : axis.Y < -0.5f ? 4 : 5;

    /// <summary>
    /// How far the model's own solid shape reaches from the centre along each world axis, measured every draw (a
    /// turned model reaches differently); which boxes make the model is found once per model.
    /// </summary>
    private void MeasureReach(SelectEntity obj, Vector3 centre)
    {
        if (obj != m_BoxesOf)
        {
            m_BoxesOf = obj;
            m_Boxes.Clear();
            var body = obj.GetComponent<Rigidbody>();
            // The model's body with the cargo riding on it; rope ends and links under it are bodies of their own.
            foreach (var box in obj.GetComponentsInChildren<BoxCollider>())
                if (box.AttachedRigidbody == body) m_Boxes.Add(box);
        }
        Array.Clear(m_Reach);
        foreach (var box in m_Boxes)
        {
            if (!EngineObject.Alive(box)) continue;
            var m = box.Transform.LocalToWorldMatrix;
            var half = box.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var d = Vector3.Transform(corner, m) - centre;
                m_Reach[0] = MathF.Max(m_Reach[0], d.X);
                m_Reach[1] = MathF.Max(m_Reach[1], d.Y);
                m_Reach[2] = MathF.Max(m_Reach[2], d.Z);
                m_Reach[3] = MathF.Max(m_Reach[3], -d.X);
                m_Reach[4] = MathF.Max(m_Reach[4], -d.Y);
                m_Reach[5] = MathF.Max(m_Reach[5], -d.Z);
            }
        }
        for (int i = 0; i < 6; i++) m_Reach[i] += Margin;
    }
}
