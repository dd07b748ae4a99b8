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
    public static RenderRegistry Current
    {
        get
        {
            var w = World.Current;
            var r = w.GetService<RenderRegistry>();
            if (r == null) { r = new RenderRegistry(); w.SetService(r); }
            return r;
        }
    }

    /// <summary>The registry of the given world (made on first use).</summary>
    public static RenderRegistry Of(World world)
    {
        var r = world.GetService<RenderRegistry>();
        if (r == null) { r = new RenderRegistry(); world.SetService(r); }
        return r;
    }
}
