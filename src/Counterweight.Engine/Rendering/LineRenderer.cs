using System.Numerics;

namespace Counterweight.Engine;

/// <summary>A polyline drawn as a camera-facing ribbon.</summary>
public sealed class LineRenderer : Behaviour
{
    [SerializeField] private Vector3[] m_Positions = [];
    [SerializeField] private int m_PositionCount;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Positions are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace = true;

    public int PositionCount
    {
        get => m_PositionCount;
        set
        {
            value = Math.Max(0, value);
            if (value > m_Positions.Length) Array.Resize(ref m_Positions, Math.Max(value, m_Positions.Length * 2));
            m_PositionCount = value;
        }
    }

    /// <summary>Sets both ends' width.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    /// <summary>Sets both ends' colour.</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_PositionCount) { Log.Error($"LineRenderer on {GameObject.Path}: position {index} out of 0..{m_PositionCount - 1}"); return; }
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)m_PositionCount ? m_Positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        PositionCount = positions.Length;
        Array.Copy(positions, m_Positions, positions.Length);
    }

    /// <summary>The point in world space (applies the transform when not in world space).</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Lines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Lines.Remove(this);
}
