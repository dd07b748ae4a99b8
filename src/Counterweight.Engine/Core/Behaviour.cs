using System.Collections;

namespace Counterweight.Engine;

/// <summary>A component with an enabled flag and per-frame, physics and contact steps.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool m_Enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal LoopFlags Loop;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (IsDestroyed || !GameObjectIsAttached) return;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    internal bool GameObjectIsAttached => GameObjectOrNull != null;

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && EnabledCalled;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame (or physics step) after the first activation.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame, after all Update steps.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>A solid contact with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A trigger contact with another collider began.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => World.Current.Coroutines.Stop(routine);
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);
}

[Flags]
internal enum LoopFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
