using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Counterweight.Engine;

/// <summary>
/// Keeping Jitter's islands in the order their bodies were made. Jitter keeps islands in one list: merging two drops
/// the smaller and moves the list's last island into its place, and a split adds the new island at the end. Its own
/// users make a body and join it at once, so the list stays in order; our bodies all exist before their joints are
/// built in the next step, so a scene of ropes ends with its islands shuffled. The deterministic solver sorts the
/// solver's rows by island and walks the islands in list order every step, and a shuffled list made that a fifth
/// slower at 1,000–3,000 links on several threads. The order of islands never changes a result: each is solved on
/// its own, and rows within one are ordered by creation id.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> m_IslandFirsts = new();
    private readonly HashSet<Island> m_IslandsSeen = new();
    private readonly List<Constraint> m_Placeholders = new();

    /// <summary>
    /// After a mass build of joints, puts the islands they belong to back in building order: they are joined into
    /// one with placeholder constraints that are never solved, and the placeholders are taken out in building order,
    /// so each island splits off in turn and goes to the end of the list, after the first one. Only islands of bodies that have not been
    /// stepped yet take part: for them merging and splitting change no sleep or wake state, as all of them are awake.
    /// </summary>
    private void KeepIslandsInBuildingOrder()
    {
        m_IslandFirsts.Clear();
        m_IslandsSeen.Clear();
        foreach (var j in m_DirtyJoints)
        {
            if (j.Built.Count == 0) continue;
            var body = j.GameObject.GetComponent<Rigidbody>()?.Body?.Body;
            if (body == null || body.MotionType != MotionType.Dynamic || !m_IslandsSeen.Add(body.Island)) continue;
            if (AllUnstepped(body.Island)) m_IslandFirsts.Add(body);
        }
        if (m_IslandFirsts.Count < 3) return;
        try
        {
            for (int i = 1; i < m_IslandFirsts.Count; i++)
            {
                // Each island is tied to the first: merging keeps the first island's place, and each placeholder's
                // removal splits its own island off (the smaller side) to the end of the list, in building order.
                var placeholder = Jitter.CreateConstraint<BallSocket>(m_IslandFirsts[i], m_IslandFirsts[0]);
                placeholder.IsEnabled = false;
                m_Placeholders.Add(placeholder);
            }
        }
        finally
        {
            foreach (var c in m_Placeholders) Jitter.Remove(c);
            m_Placeholders.Clear();
        }
    }

    private bool AllUnstepped(Island island)
    {
        foreach (var b in island.Bodies)
            if (b.Tag is not PhysicsBody pb || pb.MadeBeforeStep != m_StepIndex || !b.IsActive) return false;
        return true;
    }
}
