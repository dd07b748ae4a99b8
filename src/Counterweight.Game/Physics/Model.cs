using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>A rigid part of a level's structure: carries cargo, holds rope ends and anchors, can be turned in Combine.</summary>
public class Model : SelectEntity
{
    /// <summary>Raised once on the first collision in Explorer (the game manager's failure handler listens).</summary>
    public Action? OnModelCollisionNotify;
    /// <summary>Raised with that first collision just before <see cref="OnModelCollisionNotify"/>: what was hit and where.</summary>
    public Action<Model, Collider, Vector3>? OnForeignCollisionNotify;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] private GameObject? m_LineRoot;
    [NonSerialized] private bool m_UseGravity;
    [NonSerialized] private bool m_IsKinematic;
    [NonSerialized] private RotateComponent? m_RotateComponent;

    /// <summary>The model's first child at creation: the centre of its coordinate axes in Explorer.</summary>
    public GameObject? LineRoot => m_LineRoot;
    public RotateComponent? RotateComponent => m_RotateComponent;

    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            m_UseGravity = value;
            if (rb != null) rb.UseGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            m_IsKinematic = value;
            if (rb != null) rb.IsKinematic = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.Tag = GlobalGameData.ModelTag;
        m_Highlighter = MyTools.GetComponent<Outline>(GameObject);
        rb = MyTools.GetComponent<Rigidbody>(GameObject);
        m_RotateComponent = MyTools.GetComponent<RotateComponent>(GameObject);
        if (Transform.ChildCount > 0) m_LineRoot = Transform.GetChild(0).GameObject;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (OnModelCollisionNotify == null || !CanSelect) return;
        if ((PlayStage.Current?.GameType ?? GameType.Cut) != GameType.Explorer) return;
        OnForeignCollisionNotify?.Invoke(this, collision.Collider, Engine.Physics.ContactPoint);
        MyTools.Notify(OnModelCollisionNotify);
        MyTools.Log(DebugColor.Normal, "OnCollisionEnter :" + collision.Collider.Name);
        OnModelCollisionNotify = null;
    }

    /// <summary>Starts (true) or stops (false) the drag rotation.</summary>
    public void RotateSelf(bool start)
    {
        if (m_RotateComponent == null) return;
        if (start) m_RotateComponent.StartRotate(); else m_RotateComponent.StopRotate();
    }
}
