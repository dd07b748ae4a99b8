namespace Counterweight.Engine;

/// <summary>
/// The drawable components of one world that are enabled now. Backends walk these lists each frame
/// instead of searching the hierarchy, so drawing allocates nothing.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<Outline> Outlines = new();

    /// <summary>The registry of the current world (made on first use).</summary>
    public static RenderRegistry Current => World.Current.GetOrAddService<RenderRegistry>();

    /// <summary>The registry of the given world (made on first use).</summary>
    public static RenderRegistry Of(World world) => world.GetOrAddService<RenderRegistry>();
}
