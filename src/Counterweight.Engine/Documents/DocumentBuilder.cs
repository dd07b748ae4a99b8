/*
 * Turns JSON text into a tree of game objects and hands back the roots, or null after logging an
 * error. Build reads the file and passes its text to BuildText, which makes a fresh builder for
 * each document and runs BuildAll inside the world's template scope. BuildAll first walks the
 * objects recursively, collecting roots, ids and unread component fields, then binds those fields
 * through DataMember and ValueReader, which is given this builder to resolve references. Problems
 * with a single value travel as ValueError and are rethrown as DocumentError with the object's
 * path added; BuildText catches everything except running out of memory.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>
/// Builds the objects of one document as templates (hidden, never run). Everything is created first, then the
/// fields are bound, so references may point forwards; on the first error everything made so far is destroyed,
/// one line is logged and nothing is returned. Callers move the roots into a scene or keep them as a prefab.
/// </summary>
internal sealed class DocumentBuilder : IReferenceResolver
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// CheckKeys compares against these lists exactly, case included, and prints them in this order
    /// in its message. A new key must be added here as well as read in CreateObject or
    /// CreateComponent.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Has no "components" or "children", so an entry that places a prefab cannot add to it; it can
    /// only override the name, tag, layer, active state and transform.
    /// </summary>
    private static readonly string[] PrefabKeys = ["prefab", "name", "id", "tag", "layer", "active", "position", "rotation", "scale"];
    private static readonly string[] ComponentKeys = ["type", "id", "enabled", "fields"];

    private readonly string m_File;
    private readonly List<GameObject> m_Roots = new();
    /// <summary>
    /// Objects and components share this one set of ids, so a component cannot reuse the id of an
    /// object.
    /// </summary>
    private readonly Dictionary<string, EngineObject> m_Ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The stored JsonElements read from the JsonDocument and are valid only until it is disposed,
    /// so they must be bound before BuildText leaves its using block.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> m_Pending = new();

    private DocumentBuilder(string file) => m_File = file;

    /// <summary>The display name of a document for messages.</summary>
    public static string FileName(string resourcePath) => $"assets/{resourcePath}.json";

    /// <summary>Reads and builds the document at the resource path; null (after one logged error) when it is missing or bad.</summary>
    public static List<GameObject>? Build(string resourcePath, bool singleRoot)
    {
        string name = FileName(resourcePath);
        var file = Resources.FindFile(resourcePath, ".json");
        if (file == null) { Log.Error($"{name}: no such document"); return null; }
        string text;
        if (!TextFile.TryRead(file, out text, out var reason)) { Log.Error($"{name}: {reason}"); return null; }
        return BuildText(name, text, singleRoot);
    }

    /// <summary>Builds a document from its text (<paramref name="name"/> names it in messages).</summary>
    public static List<GameObject>? BuildText(string name, string text, bool singleRoot)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e)
        {
            Log.Error($"{name}: not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}): {FirstSentence(e.Message)}");
            return null;
        }
        using (doc)
        {
            var builder = new DocumentBuilder(name);
            var world = World.Current;
            // The scope also covers the catch blocks, so clean-up after a failure still runs in
            // template mode.
            using (world.CreatingTemplates())
            {
                try
                {
                    builder.BuildAll(doc.RootElement, singleRoot);
                    // Only the roots are returned; children are reached through their parents. An
                    // empty "objects" array gives an empty list, not null, unless a single root
                    // was asked for.
                    return builder.m_Roots;
                }
                catch (DocumentError e)
                {
                    builder.DestroyAll();
                    Log.Error(e.Describe(name));
                    return null;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A component's own code (a constructor, a setter, a loader) failed in a way we did not foresee.
                    builder.DestroyAll();
                    // Reflection wraps what the invoked code threw, for example a loader called by
                    // LoadAsset; the inner exception holds the useful message.
                    var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                    Log.Error($"{name}: {inner.GetType().Name}: {inner.Message}");
                    return null;
                }
            }
        }
    }

    private static string FirstSentence(string s)
    {
        // The parser appends its own position ("Path: $ | LineNumber: ..."); ours is already in front.
        int i = s.IndexOf(" Path: ", StringComparison.Ordinal);
        if (i < 0) i = s.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        // For "'x' is invalid. Path: $ | LineNumber: 0" the cut leaves "'x' is invalid.", and the
        // trim then drops the full stop. With no marker found, i is -1 and the whole text is kept.
        return (i > 0 ? s[..i] : s).TrimEnd(' ', '.', '|');
    }

    private void DestroyAll()
    {
        foreach (var r in m_Roots) EngineObject.DestroyImmediate(r);
        m_Roots.Clear();
    }

    private void BuildAll(JsonElement root, bool singleRoot)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new DocumentError("", "objects", "a document is an object with an \"objects\" array");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw new DocumentError("", p.Name, "unknown key (a document has only \"objects\")");
        if (singleRoot && objects.GetArrayLength() != 1)
            throw new DocumentError("", "objects", $"a prefab has exactly one object, this one has {objects.GetArrayLength()}");
        int i = 0;
        foreach (var o in objects.EnumerateArray()) CreateObject(o, null, "", $"objects[{i++}]");
        // By now each id and each object of the document is known. Components are bound in the
        // order they were created, so one bound early may refer to another whose own fields are
        // not set yet.
        foreach (var (component, fields, path) in m_Pending) BindFields(component, fields, path);
    }

    // ---------------------------------------------------------------- objects

    private void CreateObject(JsonElement e, GameObject? parent, string parentPath, string position)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new DocumentError(parentPath.Length > 0 ? parentPath : position, "", "an object entry must be a JSON object");
        bool isPrefab = e.TryGetProperty("prefab", out var prefabEl);
        // The name is not known yet, so an error about it is placed by position, such as
        // "Car/children[2]" for the third child of Car.
        string? name = OptionalString(e, "name", parentPath.Length > 0 ? $"{parentPath}/{position}" : position);
        string path = Join(parentPath, name ?? position);
        CheckKeys(e, isPrefab ? PrefabKeys : ObjectKeys, path);

        GameObject go;
        if (isPrefab)
        {
            if (prefabEl.ValueKind != JsonValueKind.String) throw new DocumentError(path, "prefab", "expected a resource path string");
            string prefab = prefabEl.GetString()!;
            // A missing prefab is named as a file, so whoever reads the message knows what to put back.
            var template = Resources.Load<GameObject>(prefab)
                ?? throw new DocumentError(path, "prefab", $"prefab '{prefab}' could not be loaded"
                    + (Resources.FindFile(prefab, ".json") == null ? $" (there is no {FileName(prefab)})" : ""));
            // The template is copied rather than used directly, so the overrides below change only
            // this instance.
            go = EngineObject.Instantiate(template, parent?.Transform);
            if (name != null) go.Name = name;
            // Without a "name" key the path so far ended in a position such as "objects[0]"; from
            // here on messages use the name the instance really has.
            path = Join(parentPath, go.Name);
        }
        else
        {
            if (name == null) throw new DocumentError(path, "name", "every object needs a name");
            go = new GameObject(name, parent?.Transform);
        }
        // Added before the remaining keys are read, so that DestroyAll finds the object if one of
        // them is bad. Children are not added, as they hang under a root.
        if (parent == null) m_Roots.Add(go);

        if (OptionalString(e, "tag", path) is { } tag) go.Tag = tag;
        if (e.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 throws on anything but a number, hence the kind test before it. It
            // returns false for 1.5 or a number too large for an int, so those are refused too.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int l) || l < 0 || l > 31)
                throw new DocumentError(path, "layer", $"expected a layer number 0 to 31, got {layer.GetRawText()}");
            go.Layer = l;
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new DocumentError(path, "active", "expected true or false");
            go.SetActiveSilently(active.GetBoolean());
        }
        var t = go.Transform;
        // Transform values are read at once and not queued with the component fields. A missing
        // key leaves the value that the new object or the prefab instance already has.
        if (e.TryGetProperty("position", out var pos)) t.LocalPosition = Read<Vector3>(pos, "position", path);
        if (e.TryGetProperty("rotation", out var rot)) t.LocalRotation = Read<Quaternion>(rot, "rotation", path);
        if (e.TryGetProperty("scale", out var scale)) t.LocalScale = Read<Vector3>(scale, "scale", path);
        if (OptionalString(e, "id", path) is { } id) RegisterId(id, go, path);

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new DocumentError(path, "components", "expected an array");
            int ci = 0;
            foreach (var c in components.EnumerateArray()) CreateComponent(c, go, path, ci++);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new DocumentError(path, "children", "expected an array");
            int i = 0;
            // The parent is complete except for its bound fields before its children are made. The
            // recursion goes no deeper than the JSON nesting, which the parser limits to 64 levels
            // by default.
            foreach (var c in children.EnumerateArray()) CreateObject(c, go, path, $"children[{i++}]");
        }
    }

    private void CreateComponent(JsonElement e, GameObject go, string objectPath, int index)
    {
        string where = $"components[{index}]";
        if (e.ValueKind != JsonValueKind.Object) throw new DocumentError(objectPath, where, "a component entry must be a JSON object");
        // The prefix makes the message point at the exact entry, for example
        // "components[1].colour" for an unknown key in the second component.
        CheckKeys(e, ComponentKeys, objectPath, where + ".");
        string typeName = OptionalString(e, "type", objectPath) ?? throw new DocumentError(objectPath, where + ".type", "every component needs a type");
        if (typeName is "Transform" or "Counterweight.Engine.Transform")
            throw new DocumentError(objectPath, where + ".type", "every object has its Transform; give \"position\", \"rotation\" and \"scale\" on the object");
        // Resolve gives a reason whenever it returns null, for an unknown name as well as an
        // ambiguous one, so error is set here.
        var type = ComponentTypes.Resolve(typeName, out var error) ?? throw new DocumentError(objectPath, where + ".type", error!);
        string path = $"{objectPath} ({type.Name})";

        Component c;
        // A private parameterless constructor is accepted too. A class without a parameterless
        // one, or whose constructor throws, is reported against this component's path.
        try { c = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception x) when (x is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw new DocumentError(path, "type", $"{type.Name} cannot be created: {(x.InnerException ?? x).Message}");
        }
        // Attached without running its lifecycle: at this point the fields still hold what the
        // constructor gave them, and the document's values come only in BindFields.
        go.AddComponent(c, runLifecycle: false);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new DocumentError(path, "enabled", "expected true or false");
            // On a component that is not a Behaviour, "enabled": true is accepted and changes
            // nothing; only false is an error.
            if (c is Behaviour b) b.Enabled = enabled.GetBoolean();
            else if (!enabled.GetBoolean()) throw new DocumentError(path, "enabled", $"{type.Name} is not a behaviour and cannot be switched off");
        }
        if (OptionalString(e, "id", path) is { } id) RegisterId(id, c, path);
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new DocumentError(path, "fields", "expected an object of field names and values");
            m_Pending.Add((c, fields, path));
        }
    }

    private void BindFields(Component c, JsonElement fields, string path)
    {
        var type = c.GetType();
        // Members are set in the order they are written, which matters when a property setter
        // depends on another value. A name written twice is set twice, and the last value stays.
        foreach (var p in fields.EnumerateObject())
        {
            var m = DataMember.Find(type, p.Name) ?? throw new DocumentError(path, p.Name, $"{type.Name} has no data field or settable property of that name");
            // Reading and setting share one catch, so a value of the wrong form, an unresolved
            // reference and a number out of range are all reported with the component's path.
            try { m.Set(c, ValueReader.Read(p.Value, m.Type, p.Name, this)); }
            catch (ValueError v) { throw new DocumentError(path, v.Field, v.Message); }
        }
    }

    private void RegisterId(string id, EngineObject o, string path)
    {
        // TryAdd keeps the first holder and refuses the second, so a reference by id can mean only
        // one thing.
        if (!m_Ids.TryAdd(id, o)) throw new DocumentError(path, "id", $"id '{id}' is used twice in this document");
    }

    // ---------------------------------------------------------------- references

    public object? Resolve(string kind, string key, Type fieldType, string field)
    {
        // Assets come from Resources and need no object of this document. Of the other kinds "ref"
        // looks up an id, and anything else is taken as a path.
        if (kind == "asset") return LoadAsset(key, fieldType, field);
        EngineObject target;
        if (kind == "ref")
        {
            if (!m_Ids.TryGetValue(key, out var found)) throw new ValueError(field, $"no object or component with id '{key}' in this document");
            target = found;
        }
        else target = FindByPath(key) ?? throw new ValueError(field, $"no object at path '{key}' in this document");

        var go = target as GameObject ?? ((Component)target).GameObject;
        // The target itself is tried first, so a field typed as a base class gets the very
        // component the id names and not the first similar one on its object.
        if (fieldType.IsInstanceOfType(target)) return target;
        if (fieldType == typeof(GameObject)) return go;
        if (fieldType == typeof(Transform)) return go.Transform;
        // A reference to an object, or to one of its components, can fill a field of another
        // component type or an interface. The first match in the object's component list wins.
        if (typeof(Component).IsAssignableFrom(fieldType) || fieldType.IsInterface)
        {
            foreach (var c in go.ComponentList)
                if (fieldType.IsInstanceOfType(c)) return c;
            throw new ValueError(field, $"'{key}' ({go.Name}) has no {ValueReader.Describe(fieldType)}");
        }
        throw new ValueError(field, $"'{key}' cannot fill a {ValueReader.Describe(fieldType)}");
    }

    private GameObject? FindByPath(string path)
    {
        // Splits off the root's name only: "/Car/Body/Wheel" becomes "Car" and "Body/Wheel", and
        // the second part is left to Transform.Find.
        var parts = path.Trim('/').Split('/', 2);
        foreach (var r in m_Roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            // Roots may share a name, so when the rest of the path is not under this one the
            // search goes on to the next. A bare root name gives the first match.
            if (t != null) return t.GameObject;
        }
        return null;
    }

    private static readonly MethodInfo LoadMethod = typeof(Resources).GetMethod(nameof(Resources.Load))!;
    /// <summary>
    /// Shared by all builders, so it is used only under its own lock. It keeps the closed generic
    /// method for each field type, which saves making it again for each asset field.
    /// </summary>
    private static readonly Dictionary<Type, MethodInfo> LoadByType = new();

    private static object LoadAsset(string path, Type fieldType, string field)
    {
        // Refuses value types, interfaces, strings and plain object before the generic method is
        // made, so the message names the field instead of coming from reflection.
        if (!fieldType.IsClass || fieldType == typeof(string) || fieldType == typeof(object))
            throw new ValueError(field, $"a {ValueReader.Describe(fieldType)} is not an asset");
        MethodInfo load;
        lock (LoadByType)
        {
            if (!LoadByType.TryGetValue(fieldType, out load!)) LoadByType[fieldType] = load = LoadMethod.MakeGenericMethod(fieldType);
        }
        // Load is static, so there is no target. An exception inside it arrives wrapped, passes
        // the ValueError catch in BindFields and is unwrapped in BuildText; only a null result
        // becomes a ValueError here.
        var asset = load.Invoke(null, [path]);
        return asset ?? throw new ValueError(field, $"asset '{path}' ({ValueReader.Describe(fieldType)}) could not be loaded");
    }

    // ---------------------------------------------------------------- small readers

    private T Read<T>(JsonElement e, string field, string path)
    {
        try { return (T)ValueReader.Read(e, typeof(T), field, this)!; }
        catch (ValueError v) { throw new DocumentError(path, v.Field, v.Message); }
    }

    private static string? OptionalString(JsonElement e, string key, string path)
    {
        // A missing key gives null, but a key written with the JSON value null is an error,
        // because its kind is not String.
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new DocumentError(path, key, $"expected a string, got {v.GetRawText()}");
        return v.GetString();
    }

    private static void CheckKeys(JsonElement e, string[] allowed, string path, string prefix = "")
    {
        // Stops at the first unknown key, so a misspelt key fails the whole document instead of
        // being passed over.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new DocumentError(path, prefix + p.Name, $"unknown key (allowed: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Roots have an empty parent path and so get no leading slash: "" and "Car" give "Car", then
    /// "Car" and "Wheel" give "Car/Wheel".
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}/{name}";
}
