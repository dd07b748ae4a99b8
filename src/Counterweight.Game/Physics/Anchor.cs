using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>
/// A selectable point at a rope end. Two anchors are joined by a rope: the authored chain for a pair with equal
/// ids in Combine, otherwise a chain of computed length added from the higher end down to the lower one.
/// </summary>
public class Anchor : SelectEntity
{
    /// <summary>Pairing key: equal ids form the authored connection in Combine.</summary>
    public int AnchorId;
    [NonSerialized] public BoxCollider? box;
    [NonSerialized] private Anchor? m_ConnectAnchor;
    [NonSerialized] private Rope? m_Rope;
    [NonSerialized] private Rope? m_OtherRope;

    public Anchor? ConnectAnchor { get => m_ConnectAnchor; set => m_ConnectAnchor = value; }
    public Rope? Rope => m_Rope;
    public Rope? OtherRope { get => m_OtherRope; set => m_OtherRope = value; }

    protected override void Awake()
    {
        base.Awake();
        GameObject.Tag = GlobalGameData.AnchorTag;
        m_Rope = FindRopeEnd();
        box = MyTools.GetComponent<BoxCollider>(GameObject);
        box.IsTrigger = true;
        // A rope point sits half inside the face it was placed on: its ring is drawn over that face.
        if (m_Highlighter != null) m_Highlighter.DrawOnTop = true;
        PickRegistry.Current.Anchors.Add(this);
    }

    protected override void OnDestroy() => PickRegistry.Current.Anchors.Remove(this);

    /// <summary>The nearest rope component, enabled or not, on this object or its active ancestors.</summary>
    private Rope? FindRopeEnd()
    {
        var own = GameObject.GetComponent<Rope>();
        if (own != null) return own;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            var r = t.GameObject.GetComponent<Rope>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Joins this anchor to another; false when the pair is refused (no rope end on either side).</summary>
    public bool ConnectOther(Anchor? achor)
    {
        if (m_Rope == null)
        {
            MyTools.Log(DebugColor.Normal, "achor：" + GameObject.Name + " 父级没有 rope节点");
            return false;
        }
        if (achor == null) return false;
        // Without a rope end on the other side there is nothing to hang a rope on; adding rope parts to the
        // anchor itself would turn it into a rope end.
        if (achor.m_Rope == null)
        {
            MyTools.Log(DebugColor.Normal, "achor：" + achor.GameObject.Name + " 父级没有 rope节点");
            return false;
        }

        var type = PlayStage.Current?.GameType ?? GameType.Cut;
        if (AnchorId == achor.AnchorId && type == GameType.Combine)
        {
            PreHandleOtherRope(achor);
            SetRopeEndEnabled(m_Rope, true);
            SetRopeEndEnabled(achor.m_Rope, true);
            CorrectContectAnchor(this, achor);
        }
        else
        {
            PreHandleOtherRope(achor);
            // The added components own the chain; links find their rope as the first enabled one.
            SetRopeEndEnabled(m_Rope, false);
            SetRopeEndEnabled(achor.m_Rope, false);

            // A tie keeps the first selected anchor on top.
            var upper = this;
            var lower = achor;
            if (m_Rope.Transform.Position.Y < achor.m_Rope.Transform.Position.Y) { upper = achor; lower = this; }

            var newRope = upper.m_Rope!.GameObject.AddComponent<Rope>();
            upper.m_OtherRope = newRope;
            newRope.InitRope(false);
            var newWeight = lower.m_Rope!.GameObject.AddComponent<ConnectWeight>();
            lower.m_OtherRope = newWeight;
            newWeight.InitRope(false);
            newRope.ConnectAnchor(lower, false);
        }

        m_ConnectAnchor = achor;
        achor.m_ConnectAnchor = this;
        return true;
    }

    /// <summary>Destroys the components a previous computed-length connection added on either side.</summary>
    public void PreHandleOtherRope(Anchor achor)
    {
        if (EngineObject.Alive(m_OtherRope)) EngineObject.Destroy(m_OtherRope);
        if (EngineObject.Alive(achor.m_OtherRope)) EngineObject.Destroy(achor.m_OtherRope);
    }

    /// <summary>Builds the authored chain from the plain rope end of the pair toward its weight.</summary>
    public void CorrectContectAnchor(Anchor start, Anchor end)
    {
        var rope = start.m_Rope;
        var other = end;
        if (rope is ConnectWeight)
        {
            rope = end.m_Rope;
            other = start;
        }
        rope?.ConnectAnchor(other, true);
    }

    /// <summary>Removes this rope point with its chains (Explorer).</summary>
    public void DeleteAnchor()
    {
        if (m_ConnectAnchor != null)
        {
            var other = m_ConnectAnchor;
            if (EngineObject.Alive(other.m_Rope)) other.m_Rope!.RemoveLinkNode();
            if (EngineObject.Alive(other.m_OtherRope)) other.m_OtherRope!.RemoveLinkNode();
        }
        var parent = Transform.Parent;
        if (parent != null) EngineObject.Destroy(parent.GameObject);
    }

    private static void SetRopeEndEnabled(Rope? rope, bool enabled)
    {
        if (rope != null) rope.Enabled = enabled;
    }
}
