namespace Counterweight.Engine;

/// <summary>
/// Scene, prefab and template documents (JSON under the assets folder). Prefabs are built once per world as
/// templates; <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> places copies.
/// </summary>
public static class Documents
{
    /// <summary>
    /// The template of the one-object document at the resource path (cached per world); null without a word when
    /// there is no such file (like any missing resource), null after one logged error when the document is bad.
    /// </summary>
    public static GameObject? LoadTemplate(string resourcePath)
    {
        var key = Resources.FindFile(resourcePath, ".json");
        if (key == null) return null;
        var world = World.Current;
        var cache = world.GetOrAddService<TemplateCache>();
        if (cache.Templates.TryGetValue(key, out var done)) return done is { IsDestroyed: false } ? done : null;
        if (!cache.Building.Add(key))
        {
            Log.Error($"{DocumentBuilder.FileName(resourcePath)}: the prefab contains itself");
            return null;
        }
        try
        {
            var roots = DocumentBuilder.Build(resourcePath, singleRoot: true);
            var template = roots?[0];
            cache.Templates[key] = template;
            return template;
        }
        finally { cache.Building.Remove(key); }
    }

    /// <summary>
    /// Builds a document's objects into the active scene (their creation steps run when this returns, or when the
    /// enclosing lifecycle suspension ends). Returns the roots, or null after one logged error with nothing created.
    /// </summary>
    public static List<GameObject>? LoadInto(string resourcePath)
    {
        var roots = DocumentBuilder.Build(resourcePath, singleRoot: false);
        if (roots == null) return null;
        var world = World.Current;
        using (world.SuspendLifecycle()) MoveIntoScene(world, roots);
        return roots;
    }

    /// <summary>Takes built template roots into the scene objects are currently created in, queued for their creation steps.</summary>
    internal static void MoveIntoScene(World world, List<GameObject> roots)
    {
        var scene = world.SceneForNewObjects;
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            r.Scene?.RemoveRoot(r);
            scene.AddRoot(r);
            world.OnObjectCreated(r);
        }
    }

    /// <summary>
    /// Builds the document at the resource path again from disk and, if it builds, puts it in place of the cached
    /// template, so the next copy is made from the file as it is now. A document that no longer builds leaves the
    /// cached template in place (one error line says why) and returns false: nothing that worked is lost.
    /// </summary>
    public static bool Reload(string resourcePath)
    {
        var key = Resources.FindFile(resourcePath, ".json");
        if (key == null) { Log.Error($"{resourcePath}: no such document to reload"); return false; }
        var world = World.Current;
        var cache = world.GetOrAddService<TemplateCache>();
        if (!cache.Building.Add(key)) return false;
        try
        {
            var roots = DocumentBuilder.Build(resourcePath, singleRoot: true);
            if (roots == null || roots.Count == 0 || roots[0] == null) return false;
            if (cache.Templates.TryGetValue(key, out var old) && old is { IsDestroyed: false }) EngineObject.Destroy(old);
            cache.Templates[key] = roots[0];
            return true;
        }
        finally { cache.Building.Remove(key); }
    }

    private sealed class TemplateCache
    {
        public readonly Dictionary<string, GameObject?> Templates = new(StringComparer.Ordinal);
        public readonly HashSet<string> Building = new(StringComparer.Ordinal);
    }
}

/// <summary>Scenes by name from assets/Scenes/NAME.json. The document is fully built and checked before the current scene is replaced.</summary>
public sealed class DocumentSceneSource : ISceneSource
{
    /// <summary>Folder of the scene documents under the assets folder.</summary>
    public string Folder { get; init; } = "Scenes";

    public IScenePlan? Prepare(string sceneName)
    {
        string path = $"{Folder}/{sceneName}";
        if (Resources.FindFile(path, ".json") == null)
        {
            Log.Error($"Scene '{sceneName}' not found: there is no {DocumentBuilder.FileName(path)} in {Resources.Root}");
            return null;
        }
        var roots = DocumentBuilder.Build(path, singleRoot: false);
        return roots == null ? null : new Plan(roots);
    }

    private sealed class Plan(List<GameObject> roots) : IScenePlan
    {
        public void Build() => Documents.MoveIntoScene(World.Current, roots);
    }
}
