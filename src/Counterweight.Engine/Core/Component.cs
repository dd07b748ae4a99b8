namespace Counterweight.Engine;

/// <summary>A piece of data or behaviour attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? m_GameObject;

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => m_GameObject?.Name ?? ""; set { if (m_GameObject != null) m_GameObject.Name = value; } }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal void Attach(GameObject go) => m_GameObject = go;
    internal GameObject? GameObjectOrNull => m_GameObject;

    internal bool Awoken { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Called by <see cref="EngineObject.Destroy"/> at once, before the end-of-frame destruction; physics drops its bodies here.</summary>
    protected internal virtual void OnDestroyRequested() { }

    /// <summary>The creation step: when added to an active object, or at the object's first activation.</summary>
    protected internal virtual void Awake() { }

    /// <summary>The destruction step (end of the frame of the Destroy call).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy right after Instantiate has copied the data fields (before Awake).</summary>
    protected internal virtual void OnAfterClone() { }
}
