using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Physics;

/// <summary>The lower end of a rope: builds no links of its own; the last link of a chain is jointed to it.</summary>
public class ConnectWeight : Rope
{
    /// <summary>How far below the last link a lower end hangs unless a level says otherwise.</summary>
    public const float DefaultDrop = 0.2f;

    /// <summary>Where the weight hangs below the last link, in that link's coordinates (negated on the joint).</summary>
    [SerializeField] private Vector3 m_DistanceEnd = new(0f, DefaultDrop, 0f);

    public override void InitRope(bool defaultConnect) => InitSelfJoint();

    public void SetConnectRb(Rigidbody rb)
    {
        var joint = MyTools.GetComponent<ConfigurableJoint>(GameObject);
        InitJoint(joint, rb, m_DistanceEnd, Vector3.Zero, false);
    }
}
