namespace Counterweight.Engine;

/// <summary>While enabled, the object's renderers and its descendants' are drawn with an outline.</summary>
public sealed class Outline : Behaviour
{
    public Color OutlineColor = new(1f, 0.85f, 0.1f);
    /// <summary>Width in world units of the hull around the meshes.</summary>
    public float OutlineWidth = 0.04f;
    /// <summary>
    /// Drawn over everything in front of it, with the object itself drawn again inside the rim: for small marks
    /// that sit half inside a face (a rope point), whose outline the face would otherwise cover.
    /// </summary>
    public bool DrawOnTop;

    protected internal override void OnEnable() => RenderRegistry.Current.Outlines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Outlines.Remove(this);
}
