namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes a joint off the list of joints to build before the next step. A joint torn down is listed there (its
    /// bodies left) until the step finds it gone; a pooled copy brought back before that step must be listed anew at
    /// the end, as a fresh joint would be, or the solver would get its constraints in another order.
    /// </summary>
    internal void ForgetDirtyJoint(Joint j)
    {
        if (!j.Dirty) return;
        j.Dirty = false;
        m_DirtyJoints.Remove(j);
    }

    /// <summary>
    /// A pooled copy's body comes back: joints outside the copy that named it were broken when it went (their connected
    /// body gone) and must stay broken, as they would with a fresh copy that no joint names, until given a body again.
    /// </summary>
    internal void BreakJointsTo(Rigidbody rb, GameObject copy)
    {
        foreach (var j in m_Joints)
            if (j.ConnectedBodyRaw == rb && !j.Transform.IsChildOf(copy.Transform)) j.ConnectedGone = true;
    }
}
