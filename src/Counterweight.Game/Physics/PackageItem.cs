using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>
/// A cargo piece. While the structure is intact it has no body of its own and its colliders are triggers riding
/// on its model; its first contact with anything foreign fails the level. On failure it breaks away with a body.
/// </summary>
public class PackageItem : Behaviour
{
    /// <summary>Raised once, on the first foreign contact.</summary>
    public Action? TouchTerrainNotify;
    /// <summary>Raised with the first foreign contact just before <see cref="TouchTerrainNotify"/>: what was hit and where.</summary>
    public Action<PackageItem, Collider, Vector3>? OnForeignContactNotify;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Collider[] boxs = Array.Empty<Collider>();
    [SerializeField] private Model? modelParent;

    public Model? ModelParent { get => modelParent; set => modelParent = value; }

    protected override void Awake()
    {
        GameObject.Tag = GlobalGameData.PackageItemTag;
        boxs = GameObject.GetComponentsInChildren<Collider>();
        if (boxs.Length == 0) boxs = new Collider[] { MyTools.GetComponent<BoxCollider>(GameObject) };
        SetTrigger(true);
        RemovePhysics();
        InitModelParent();
    }

    public void SetTrigger(bool trigger)
    {
        foreach (var c in boxs)
            if (EngineObject.Alive(c)) c.IsTrigger = trigger;
    }

    public void RemovePhysics()
    {
        if (EngineObject.Alive(rb)) { EngineObject.Destroy(rb); return; }
        var own = GameObject.GetComponent<Rigidbody>();
        if (own != null) EngineObject.Destroy(own);
    }

    public void InitModelParent()
    {
        if (modelParent == null) modelParent = GameObject.GetComponentInParent<Model>();
    }

    /// <summary>The piece breaks away: under the separate root, with its own body and solid colliders.</summary>
    public void InitPhysics()
    {
        var root = PlayStage.Current?.SeparateRoot;
        if (EngineObject.Alive(root)) Transform.SetParent(root, true);
        rb = MyTools.GetComponent<Rigidbody>(GameObject);
        SetTrigger(false);
    }

    /// <summary>Switches the trigger mode and gives the carrying model gravity and dynamics (or takes them away).</summary>
    public void UsePhysics(bool use, bool useTrigger)
    {
        SetTrigger(useTrigger);
        InitModelParent();
        if (modelParent == null)
        {
            Log.Error("item parent 缺少model组件");
            return;
        }
        modelParent.UseGravity = use;
        modelParent.IsKinematic = !use;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TouchTerrainNotify == null) return;
        var parent = Transform.Parent;
        var grandparent = parent?.Parent;
        if (grandparent != null && other.GameObject == grandparent.GameObject) return;
        if (other.GameObject.CompareTag(GlobalGameData.LinkTag) || other.GameObject.CompareTag(GlobalGameData.AnchorTag)) return;
        MyTools.Log(DebugColor.Red, "Item:" + GameObject.Name + " ohter: " + other.Name);
        OnForeignContactNotify?.Invoke(this, other, Engine.Physics.ContactPoint);
        // A plain call on purpose: a throwing subscriber stops the rest and leaves the report unspent.
        TouchTerrainNotify();
        TouchTerrainNotify = null;
    }
}
