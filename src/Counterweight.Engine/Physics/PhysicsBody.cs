using System.Numerics;
using Jitter2.Dynamics;

namespace Counterweight.Engine;

/// <summary>
/// One Jitter body and the scene object it follows: a <see cref="Rigidbody"/>'s, or the hidden static body of a
/// collider that has no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Transform transform, Rigidbody? owner, PhysicsWorld world)
    {
        World = world;
        Body = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    public readonly Transform Transform;
    public readonly Rigidbody? Owner;
    public readonly List<Collider> Colliders = new();
    /// <summary>How many of <see cref="Colliders"/> sit on objects below the body's own (compound children).</summary>
    public int ChildColliders;

    /// <summary>The pose last written to (or read from) the transform, to tell the game's own writes apart.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    /// <summary>A kinematic body driven towards its transform during this step; snapped to it afterwards.</summary>
    public bool KinematicTargetSet;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation;
    /// <summary>Bodies chained by configurable joints share a group and never collide.</summary>
    public int ChainGroup;
    public int Layer;
    /// <summary>Depth of the transform in the hierarchy when the body was made.</summary>
    public int Depth;
    public bool SleepRequested;
    public int SleepRequestSteps;

    /// <summary>
    /// Centre of mass in the object's frame. Jitter turns a body about its position, so the body sits at the centre
    /// of mass and the object's pivot is this far from it.
    /// </summary>
    public Vector3 CenterOfMass;

    public Vector3 BodyPositionFor(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(CenterOfMass, rotation);
    public Vector3 PivotOf(Vector3 bodyPosition, Quaternion rotation) => bodyPosition - Vector3.Transform(CenterOfMass, rotation);

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
}
