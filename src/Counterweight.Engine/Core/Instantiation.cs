/*
 * Copies object trees in two passes. Clone first has CopyTree build all objects and components,
 * recording each source and its copy in a map, and only then copies fields, since a field may
 * point to a component anywhere in the tree. DataFields decides by reflection which fields count
 * as data, and FieldCopier splits them into those assigned directly and those that Remap must look
 * up in the map. Both keep their results per type in a static cache guarded by a lock.
 */
using System.Collections;
using System.Reflection;

namespace Counterweight.Engine;

/// <summary>
/// Copies an object tree with its components and data fields. References to objects or components inside
/// the copied tree are redirected to their copies; references elsewhere (templates, assets) are kept.
/// </summary>
internal static class Instantiation
{
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var world = World.Current;
        // Keys compare by identity, so an Equals override on an engine object cannot merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (world.SuspendLifecycle())
        {
            copy = CopyTree(original, parent, map);
            // CopyTree has already copied the local pose. Without a parent that becomes the world
            // pose, whatever the flag says: an original at local (1,0,0) under a parent at (5,0,0)
            // gives a root copy at (1,0,0), not (6,0,0). Scale stays local in both cases.
            if (parent != null && worldPositionStays)
                copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
            // A separate pass, so that OnAfterClone sees the copied fields of the whole tree. An
            // exception is logged per component and the rest still get their call.
            foreach (var dst in map.Values)
                if (dst is Component dc && dc is not Transform)
                {
                    try { dc.OnAfterClone(); } catch (Exception e) { World.LogStepException(dc, "OnAfterClone", e); }
                }
        }
        return copy;
    }

    /// <summary>The copy of a component of <paramref name="originalRoot"/> inside <paramref name="copyRoot"/>, found by path and index.</summary>
    public static Component Counterpart(Component original, GameObject originalRoot, GameObject copyRoot)
    {
        // Sibling indices are gathered from the leaf up and walked backwards: the root's first
        // child's second child gives [1, 0], followed as 0, then 1. The original must lie under
        // originalRoot, and both trees must have the same child and component order.
        var path = new List<int>();
        for (var t = original.Transform; t != originalRoot.Transform; t = t.Parent!) path.Add(t.GetSiblingIndex());
        var target = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--) target = target.GetChild(path[i]);
        int index = original.GameObject.ComponentList.ToList().IndexOf(original);
        return target.GameObject.ComponentList[index];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        var st = src.Transform;
        dst.Transform.SetLocalPoseRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        map[src] = dst;
        map[st] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            // The new GameObject already has its Transform, whose pose was set above.
            if (c is Transform || c.IsDestroyed) continue;
            // Accepts a non-public parameterless constructor. Field initialisers run here, so
            // fields that are not data start at their defaults.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The lifecycle is not run here because the fields are still uncopied.
            dst.AddComponent(nc, runLifecycle: false);
            map[c] = nc;
        }
        foreach (var child in st.ChildList) CopyTree(child.GameObject, dst.Transform, map);
        return dst;
    }

    internal static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var copier = FieldCopier.Of(src.GetType());
        copier.CopyPlain(src, dst);
        foreach (var f in copier.Remapped)
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // An object outside the copied tree is not in the map, so the reference is kept.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            // Rebuilt element by element, as each element may need redirecting; nested arrays and
            // lists in an object array go through the same switch.
            case Array arr when IsEngineRefType(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            // A shallow copy: the new component gets its own array, with the same elements.
            case Array arr: return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            // Other reference types, including collections other than List, end up shared by the
            // original and the copy.
            default: return value;
        }
    }

    private static bool IsEngineRefType(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);
}

/// <summary>
/// Copies a component class's data fields: those whose values are kept as they are (value types and strings) by one
/// compiled assignment per field, without boxing each value as reflection would (a rope build copies thousands);
/// the rest, which may point into the copied tree, are left to the caller to remap.
/// </summary>
internal sealed class FieldCopier
{
    private static readonly Dictionary<Type, FieldCopier> Cache = new();

    private FieldCopier(Action<Component, Component> copyPlain, FieldInfo[] remapped)
    {
        CopyPlain = copyPlain;
        Remapped = remapped;
    }

    public Action<Component, Component> CopyPlain { get; }
    public FieldInfo[] Remapped { get; }

    public static FieldCopier Of(Type type)
    {
        // Held through compilation, so each type is compiled once. DataFields takes its own lock
        // inside this one and never the reverse.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var copier)) return copier;
            var src = System.Linq.Expressions.Expression.Parameter(typeof(Component), "src");
            var dst = System.Linq.Expressions.Expression.Parameter(typeof(Component), "dst");
            var typedSrc = System.Linq.Expressions.Expression.Convert(src, type);
            var typedDst = System.Linq.Expressions.Expression.Convert(dst, type);
            var body = new List<System.Linq.Expressions.Expression>();
            var remapped = new List<FieldInfo>();
            foreach (var f in DataFields.Of(type))
            {
                // A struct is assigned whole, so references inside it are carried over without
                // passing through Remap.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    body.Add(System.Linq.Expressions.Expression.Assign(
                        System.Linq.Expressions.Expression.Field(typedDst, f), System.Linq.Expressions.Expression.Field(typedSrc, f)));
                else remapped.Add(f);
            }
            // Keeps the block from being empty when a class has no plain fields.
            body.Add(System.Linq.Expressions.Expression.Empty());
            var copy = System.Linq.Expressions.Expression.Lambda<Action<Component, Component>>(
                System.Linq.Expressions.Expression.Block(body), src, dst).Compile();
            copier = new FieldCopier(copy, remapped.ToArray());
            Cache[type] = copier;
            return copier;
        }
    }
}

/// <summary>The data fields of a component class: public instance fields and [SerializeField] ones, minus [NonSerialized].</summary>
public static class DataFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Returns the cached array itself, so callers must not modify it.
    /// </summary>
    public static FieldInfo[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Each level is read with DeclaredOnly because reflection on a derived class leaves
            // out its bases' private fields. Derived fields come first, so Find returns the most
            // derived one when a name is repeated.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // callbacks are never data
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
                }
            }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    /// <summary>The data field of that name on the class or its bases, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type)) if (f.Name == name) return f;
        return null;
    }
}
