using System.Runtime.CompilerServices;

namespace Counterweight.Engine;

/// <summary>Registers the drawing assets' loaders: materials, built-in meshes and Wavefront .obj meshes.</summary>
public static class RenderAssets
{
#pragma warning disable CA2255 // the loaders must exist before any document asks for a material or mesh, in every host
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        Resources.Register(path => Cached(RunContext.Current.Cache<MaterialCache>(), path, Material.Load));
        Resources.Register(path => Cached(RunContext.Current.Cache<MeshCache>(), path, LoadMesh));
    }

    // Per run: a material a level tints or a mesh it builds is that run's object.
    private sealed class MaterialCache : Dictionary<string, Material?> { }
    private sealed class MeshCache : Dictionary<string, Mesh?> { }

    private static T? Cached<T>(Dictionary<string, T?> cache, string path, Func<string, T?> load) where T : class
    {
        // The lock is held during the load, so two threads asking for one path get one instance.
        lock (cache)
        {
            if (cache.TryGetValue(path, out var hit)) return hit;
            var v = load(path);
            if (v != null) cache[path] = v; // a missing file may appear later (tests write assets)
            return v;
        }
    }

    private static Mesh? LoadMesh(string path)
    {
        // Built-in meshes are tried first and so win over an .obj file at the same path.
        var builtin = BuiltinMeshes.Create(path);
        if (builtin != null) return builtin;
        var file = Resources.FindFile(path, ".obj");
        return file == null ? null : ObjLoader.Parse(TextFile.Read(file), path);
    }
}
