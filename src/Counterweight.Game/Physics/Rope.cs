using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>
/// The upper end of a rope. Building the rope hangs a chain of link bodies under a "RopeRoot" holder,
/// each link jointed to the one before, the last one to the lower end (a <see cref="ConnectWeight"/>).
/// </summary>
public class Rope : Behaviour
{
    /// <summary>The most links a rope may have: one across a whole level (shipped ropes have up to 20), far short of a
    /// count that would build bodies until the memory runs out.</summary>
    public const int MaxLinks = 1_000;

    [SerializeField, System.ComponentModel.DataAnnotations.Range(1, MaxLinks)] protected int m_RopeLength = 7;
    [SerializeField] protected GameObject? m_LinkPrefab;
    [SerializeField] protected ConnectWeight? m_ConnectObj;
    /// <summary>Needed rope (true) or decoy (false); level data, the judging counts ropes from the level row.</summary>
    public bool RightRope = true;
    [NonSerialized] protected Rigidbody? m_Rb;
    /// <summary>
    /// Bodies of every link ever built, in build order; entries of destroyed links stay and are skipped (a link taken
    /// down is listed as <see cref="TakenDownLink"/>: its body went back to the pool).
    /// </summary>
    [NonSerialized] protected List<Rigidbody> m_Rbs = new();
    [NonSerialized] protected bool m_Connected;
    [NonSerialized] protected ConnectWeight? m_ConnectWeight;
    [NonSerialized] protected HighlightObjectBehaviours? m_RopeHighlightRoot;
    /// <summary>Level data only.</summary>
    public bool AutoInit;

    public Rigidbody? Rb => m_Rb;
    public bool Connected { get => m_Connected; set => m_Connected = value; }
    public ConnectWeight? ConnectWeight { get => m_ConnectWeight; set => m_ConnectWeight = value; }

    /// <summary>The links this rope has built (destroyed ones included until the rope is built again).</summary>
    public IReadOnlyList<Rigidbody> LinkBodies => m_Rbs;
    public HighlightObjectBehaviours? RopeHighlightRoot => m_RopeHighlightRoot;
    public int RopeLength => m_RopeLength;

    protected override void Awake()
    {
        GameObject.Tag = GlobalGameData.RopeTag;
        m_Rbs = new List<Rigidbody>();
        m_Rb = MyTools.GetComponent<Rigidbody>(GameObject);
        PickRegistry.Current.Ropes.Add(this);
    }

    protected override void OnDestroy() => PickRegistry.Current.Ropes.Remove(this);

    protected override void Start()
    {
        var gm = PlayStage.Current;
        if (gm != null && gm.GameType == GameType.Test) InitRope(true);
    }

    public virtual void InitRope(bool defaultConnect)
    {
        InitSelfJoint();
        if (defaultConnect && m_ConnectObj != null) InitRopeConnect(m_ConnectObj, m_RopeLength);
    }

    protected override void Update()
    {
        // Developer aid on desktop builds: let the links swing at once.
        if (Input.GetKeyDown(KeyCode.A)) FreezeRotaion();
    }

    /// <summary>Welds this rope end to its parent's body; in the building game types the end is held in place until judging.</summary>
    public virtual void InitSelfJoint()
    {
        var weld = MyTools.GetComponent<FixedJoint>(GameObject);
        var parent = Transform.Parent;
        weld.ConnectedBody = parent != null ? parent.GameObject.GetComponent<Rigidbody>() : null;
        var type = CurrentGameType();
        if ((type == GameType.Combine || type == GameType.Explorer) && m_Rb != null)
            m_Rb.Constraints = RigidbodyConstraints.FreezePosition;
    }

    public void InitRopeConnect(ConnectWeight connect, int ropeLength)
    {
        var gm = PlayStage.Current;
        if (m_LinkPrefab == null) m_LinkPrefab = gm != null ? gm.Link : null;
        if (m_LinkPrefab == null)
        {
            MyTools.Log(DebugColor.Red, "LinkPrefab不能为空");
            return;
        }

        var holder = new GameObject("RopeRoot");
        m_RopeHighlightRoot = holder.AddComponent<HighlightObjectBehaviours>();
        MyTools.SetParent(holder.Transform, Transform);

        var type = CurrentGameType();
        bool lockRotation = type == GameType.Cut || type == GameType.Test;
        Rigidbody? previous = m_Rb;
        for (int i = 0; i < ropeLength; i++)
        {
            // Links come from the run's pool: a rope built and taken down again and again would otherwise leave
            // several kilobytes of garbage per link each time.
            var link = GameObjectPool.Of(World.Current).Take(m_LinkPrefab, holder.Transform);
            var joint = link.GetComponent<ConfigurableJoint>();
            if (joint != null) joint.ConnectedBody = previous;
            var body = link.GetComponent<Rigidbody>();
            if (body == null)
            {
                Log.Error($"{m_LinkPrefab.Name}: a rope link needs a Rigidbody");
                break;
            }
            previous = body;
            if (i == ropeLength - 1) connect.SetConnectRb(previous);
            if (lockRotation) body.Constraints |= RigidbodyConstraints.FreezeRotation;
            m_Rbs.Add(body);
        }

        m_Connected = true;
        m_ConnectWeight = connect;
        connect.Connected = true;
        gm?.PlayAudioTable(GlobalGameData.ConnectRopeId, 1f);
    }

    /// <summary>Builds the chain toward the anchor's rope end: the authored length, or one computed from the distance.</summary>
    public void ConnectAnchor(Anchor anchor, bool userDefaultLength)
    {
        if (userDefaultLength)
        {
            if (anchor.Rope is ConnectWeight weight) InitRopeConnect(weight, m_RopeLength);
            return;
        }
        var other = anchor.OtherRope;
        if (other == null) return;
        int n = CalculateRopeLength(this, other);
        if (other is ConnectWeight otherWeight) InitRopeConnect(otherWeight, n);
    }

    /// <summary>Number of links for a rope between two ends: distance × links per unit, halves to even.</summary>
    public int CalculateRopeLength(Rope start, Rope end)
    {
        float d = Vector3.Distance(start.Transform.Position, end.Transform.Position);
        int n = (int)MathF.Round(d * GlobalGameData.PerLinkToDistance, MidpointRounding.ToEven);
        MyTools.Log(DebugColor.Green, string.Format("Dis:{0} + 长度： {1}", d, n));
        return n;
    }

    /// <summary>Takes the chain down; the rope end keeps its body and joints and can be built again.</summary>
    public void RemoveLinkNode()
    {
        var pool = GameObjectPool.Of(World.Current);
        for (int i = 0; i < m_Rbs.Count; i++)
        {
            var body = m_Rbs[i];
            if (!EngineObject.Alive(body)) continue;
            pool.Recycle(body.GameObject);
            m_Rbs[i] = TakenDownLink.Of(World.Current);
        }
        if (EngineObject.Alive(m_RopeHighlightRoot)) EngineObject.Destroy(m_RopeHighlightRoot!.GameObject);
        m_Connected = false;
        if (EngineObject.Alive(m_ConnectWeight)) m_ConnectWeight!.Connected = false;
    }

    /// <summary>Releases the rotation lock of every link (the links swing freely afterwards).</summary>
    public void FreezeRotaion()
    {
        foreach (var body in m_Rbs)
            if (EngineObject.Alive(body)) body.Constraints &= ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Removes every constraint of this end's own body (the position lock of the building game types).</summary>
    public void FreezePosition()
    {
        if (m_Rb != null) m_Rb.Constraints = RigidbodyConstraints.None;
    }

    public virtual void InitJoint(ConfigurableJoint joint, Rigidbody connectRb, Vector3 connectedAnchor, Vector3 anchor, bool autoConfigureConnectedAnchor)
    {
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Locked;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        joint.ProjectionAngle = 0f;
        joint.ProjectionDistance = 0f;
        joint.AutoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
        joint.ConnectedBody = connectRb;
        joint.ConnectedAnchor = -connectedAnchor;
        joint.Anchor = anchor;
    }

    public void ShowOutline() => m_RopeHighlightRoot?.ShowHighLight();

    public void HideOutline() => m_RopeHighlightRoot?.HideHightLight();

    private static GameType CurrentGameType() => PlayStage.Current?.GameType ?? GameType.Cut;
}
