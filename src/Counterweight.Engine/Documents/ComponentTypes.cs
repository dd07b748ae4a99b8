using System.Reflection;

namespace Counterweight.Engine;

/// <summary>
/// Finds component classes named in documents, by short name or full name, across the engine, the game and any
/// assembly that builds on the engine. The index is made once and made again when another assembly loads.
/// </summary>
public static class ComponentTypes
{
    // The index is the process's, not a run's: it lists the classes of the assemblies loaded into the process, the
    // same for every run. It is built under the lock, never changed once built, and dropped (to be built again)
    // only when another assembly loads.
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? s_Index;
    private static bool s_Hooked;

    /// <summary>The component class of that name, or null with the reason (unknown or ambiguous).</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        var index = Index();
        if (index.TryGetValue(name, out var types))
        {
            if (types.Count == 1) return types[0];
            error = $"component type '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; use the full name";
            return null;
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            if (s_Index != null) return s_Index;
            if (!s_Hooked)
            {
                // Set before the load below, which can raise AssemblyLoad on this same thread; the
                // lock is re-entrant, so the handler gets through, and s_Index is still null at
                // that point.
                s_Hooked = true;
                AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) s_Index = null; };
                TryLoad("Counterweight.Game");
            }
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var engine = typeof(Component).Assembly;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm != engine && !BuildsOnEngine(asm)) continue;
                foreach (var t in TypesOf(asm))
                {
                    // Null stands for a type that failed to load (see TypesOf); abstract and open
                    // generic classes cannot be instantiated.
                    if (t == null || t.IsAbstract || t.ContainsGenericParameters || t == typeof(Transform)) continue;
                    if (!typeof(Component).IsAssignableFrom(t)) continue;
                    Add(index, t.Name, t);
                    if (t.FullName == null) continue;
                    Add(index, t.FullName, t);
                    // Reflection writes a nested class as Outer+Inner; this lets a document write
                    // Outer.Inner as well.
                    if (t.FullName.Contains('+')) Add(index, t.FullName.Replace('+', '.'), t);
                }
            }
            return s_Index = index;
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
        // A class without a namespace has the same short and full name and arrives here twice
        // under one key; a second entry would make Resolve call it ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool BuildsOnEngine(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == "Counterweight.Engine") return true;
        return false;
    }

    private static IEnumerable<Type?> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }

    private static void TryLoad(string name)
    {
        try { Assembly.Load(name); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
    }
}
