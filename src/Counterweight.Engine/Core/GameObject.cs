namespace Counterweight.Engine;

/// <summary>A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private string m_Tag = "Untagged";
    private int m_Layer;

    public Transform Transform { get; }

    /// <summary>The template a pooled copy was made from (see <see cref="GameObjectPool"/>).</summary>
    internal GameObject? PooledFrom;
    /// <summary>Set when the copy was recycled: the end of the frame parks it in this pool instead of disposing of it.</summary>
    internal GameObjectPool? RecycleTo;
    public Scene? Scene { get; private set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform takes index 0, ahead of anything added later, and component queries can
        // return it like any other entry.
        m_Components.Add(Transform);
        var world = World.Current;
        if (parent != null)
        {
            // A child starts in its parent's scene; SetSceneRecursive relies on the two agreeing.
            Scene = parent.GameObject.Scene;
            Transform.AttachUnder(parent);
        }
        else
        {
            Scene = world.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        // Comes last, so the world hears of the object only once its name, transform, scene and
        // place in the tree are set.
        world.OnObjectCreated(this);
    }

    public string Tag { get => m_Tag; set => m_Tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    /// <summary>
    /// Out-of-range layers are clamped, not rejected: 40 is stored as 31 and -3 as 0.
    /// </summary>
    public int Layer { get => m_Layer; set => m_Layer = Math.Clamp(value, 0, 31); }

    public bool ActiveSelf => m_ActiveSelf;
    /// <summary>
    /// Worked out afresh on each read by climbing the parents, so one inactive ancestor makes
    /// everything below it inactive. A root has no parent to ask and depends on its own flag; a
    /// destroyed object reads as inactive whatever its flag says.
    /// </summary>
    public bool ActiveInHierarchy => m_ActiveSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    public bool CompareTag(string tag) => m_Tag == tag;

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    internal IReadOnlyList<Component> ComponentList => m_Components;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        // Must be read before the flag changes, because only the difference triggers lifecycle
        // steps. Under an inactive parent, SetActive(true) stores the flag but the state is false
        // before and after, so nothing runs yet.
        bool was = ActiveInHierarchy;
        m_ActiveSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Sets the flag without lifecycle steps (copies and documents being put together).</summary>
    internal void SetActiveSilently(bool value) => m_ActiveSelf = value;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) World.Current.Activate(this); else World.Current.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // A Type argument escapes the generic constraint, so it is checked at run time; Transform
        // is refused because the constructor has already made one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component; its creation step runs now if the object is active.</summary>
    internal Component AddComponent(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {Path}");
        // Attaching and listing come before the creation step, so Awake can already use GameObject
        // and find its own component.
        c.Attach(this);
        m_Components.Add(c);
        if (runLifecycle && ActiveInHierarchy) World.Current.AwakeAndEnable(this, c);
        return c;
    }

    /// <summary>
    /// Drops the list entry and nothing more: no lifecycle step runs, and the component keeps its
    /// reference to this object.
    /// </summary>
    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface; among several matches the one attached first
        // wins.
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The live components of type T, in component order, added to <paramref name="into"/> (nothing allocated).</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first T on this object or its ancestors (active ones only unless asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips instead of stopping, since an ancestor above the inactive one may be active.
            // With Root active, Arm inactive and Hand below Arm, a search from Hand passes over
            // Hand and Arm and still tests Root.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first T on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returning here prunes the whole subtree, which is right because nothing below an
        // inactive object can be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.ChildList)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_Components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(into, includeInactive);
    }

    // ---- finding ----

    /// <summary>Active objects carrying the tag, in hierarchy order over the loaded scenes.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindWithTag(tag).ToArray();

    public static GameObject? FindWithTag(string tag)
    {
        var all = World.Current.FindWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>An active object by name, or by a path "Root/Child/Grandchild".</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    // ---- messages from physics ----

    public void SendCollisionEnter(Collision collision)
    {
        var snapshot = ComponentSnapshot.Take(m_Components);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                // Checked at each turn, not when the copy is taken: a behaviour that an earlier
                // callback disabled or destroyed is skipped, and one added during the walk misses
                // this contact. The inner try lets the remaining behaviours run after one throws.
                if (snapshot[i] is not Behaviour b || !b.IsActiveAndEnabled || b.IsDestroyed) continue;
                try { b.OnCollisionEnter(collision); }
                catch (Exception e) { World.LogStepException(b, "OnCollisionEnter", e); }
            }
        }
        finally { ComponentSnapshot.Return(snapshot); }
    }

    /// <summary>
    /// Follows the same snapshot, skip and exception rules as SendCollisionEnter, so a change to
    /// one walk usually belongs in both.
    /// </summary>
    public void SendTriggerEnter(Collider other)
    {
        var snapshot = ComponentSnapshot.Take(m_Components);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is not Behaviour b || !b.IsActiveAndEnabled || b.IsDestroyed) continue;
                try { b.OnTriggerEnter(other); }
                catch (Exception e) { World.LogStepException(b, "OnTriggerEnter", e); }
            }
        }
        finally { ComponentSnapshot.Return(snapshot); }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        // Also ends the descent, on the rule that children share their parent's scene.
        if (Scene == scene) return;
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.SetSceneRecursive(scene);
    }
}
