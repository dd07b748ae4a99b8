namespace Counterweight.Engine;

/// <summary>Base of everything that lives in the scene graph: game objects and their components.</summary>
public abstract class EngineObject
{
    private string m_Name = "";

    public virtual string Name { get => m_Name; set => m_Name = value ?? ""; }

    /// <summary>True once <see cref="Destroy"/> was called on it (or on an ancestor).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when the object has really gone (after the end of the frame it was destroyed in).</summary>
    internal bool IsDisposedOf { get; set; }

    /// <summary>True when the reference exists and has not been destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Marks an object or component for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        World.Current.Destroy(o);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDisposedOf) return;
        World.Current.DestroyImmediate(o);
    }

    public static void DontDestroyOnLoad(GameObject go) => World.Current.DontDestroyOnLoad(go);

    /// <summary>Copies an object with its descendants, components and data fields; references inside the copy point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiation.Clone(original.GameObject, parent, false);
        return (T)Instantiation.Counterpart(original, original.GameObject, copy);
    }

    /// <summary>The first active component of class T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({Name})";
}
