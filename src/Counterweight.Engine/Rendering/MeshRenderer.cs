namespace Counterweight.Engine;

/// <summary>Holds the mesh an object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh;
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? SharedMaterial;
    public bool CastShadows = true;
    [NonSerialized] private MeshFilter? m_Filter;

    /// <summary>The filter on the same object (looked up once).</summary>
    public MeshFilter? Filter => m_Filter != null && !m_Filter.IsDestroyed ? m_Filter : m_Filter = GetComponent<MeshFilter>();

    protected internal override void OnEnable() => RenderRegistry.Current.Renderers.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Renderers.Remove(this);
}
