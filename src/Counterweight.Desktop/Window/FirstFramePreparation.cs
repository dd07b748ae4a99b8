using Counterweight.Desktop.Fonts;
using Counterweight.Desktop.Rendering;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Desktop.Window;

/// <summary>
/// What the window does once its first scene is loaded and before the first frame: compile the shaders, load and
/// sample every picture, warm the physics layer's paths, upload the scene's meshes, rasterise the font atlases of
/// every label (the hidden panels' too: the HUD's sizes are ready before a level opens it) and collect the
/// start-up's garbage. A level started at once then meets no compile, no picture, no atlas and no collection in
/// its first frames; the cost lands in the start-up, which shows nothing yet.
/// </summary>
internal static class FirstFramePreparation
{
    public static void Run(World world, SceneRenderer? renderer, FontLibrary? fonts)
    {
        if (fonts != null) LayOutEveryLabel(world, fonts);
        try { renderer?.Prepare(world, Pictures()); }
        catch (Exception e) { Log.Exception(e, "Render"); }
        PhysicsWarmUp.Run();
        CollectStartUpGarbage();
        // A scene that comes in later (the main scene behind the boot's progress bar) gets its atlases, meshes and
        // collection in its load frame, not in the frame that first opens the HUD or a level.
        world.SceneLoaded += _ =>
        {
            if (fonts != null) LayOutEveryLabel(world, fonts);
            renderer?.UploadShown(RenderRegistry.Of(world));
            CollectStartUpGarbage();
        };
    }

    /// <summary>
    /// A load (documents, tables, fonts) leaves megabytes behind: collected now, the next frames' small allocations
    /// stay far from the next collection.
    /// </summary>
    private static void CollectStartUpGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>
    /// Every picture of the assets folder by resource path ("Sprites/Title"). The game ships a handful (the title,
    /// the help pictures, the icons, the materials' textures; about 1.5 MB): all of them are cheaper to load at the
    /// start than to find out which panel will show which, since code picks the help picture and the level icons.
    /// </summary>
    private static IEnumerable<string> Pictures()
    {
        if (!Directory.Exists(Resources.Root)) return [];
        return Directory.EnumerateFiles(Resources.Root, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Resources.Root, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Lays out every label of the loaded scenes, shown or not; the layout asks the fonts for their atlases. Every
    /// label's characters join the fonts' sets first: a character new to a font rebuilds each of its sizes, so they
    /// come in all at once and each size is rasterised once.
    /// </summary>
    private static void LayOutEveryLabel(World world, FontLibrary fonts)
    {
        var prev = World.Current;
        World.Current = world;
        try
        {
            var labels = new List<Label>();
            foreach (var scene in world.LoadedScenes)
                foreach (var root in scene.RootObjects)
                    labels.AddRange(root.GetComponentsInChildren<Label>(includeInactive: true));
            foreach (var label in labels) fonts.For(label.Font).Require(label.Text);
            foreach (var label in labels) _ = label.Glyphs;
        }
        finally { World.Current = prev; }
    }
}
