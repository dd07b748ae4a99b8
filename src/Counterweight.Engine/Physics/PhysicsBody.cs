using System.Numerics;
using Jitter2.Dynamics;

namespace Counterweight.Engine;

/// <summary>Work a step does for one body before solving, instead of looking at every body every step.</summary>
[Flags]
internal enum SyncNeeds : byte
{
    None = 0,
    /// <summary>The transform may have moved: compare it with the synced pose.</summary>
    Pose = 1,
    /// <summary>A force is pending on the rigid body.</summary>
    Force = 2,
    /// <summary>Drag, chain group or motion type changed: set the solver's damping again.</summary>
    Damping = 4,
}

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
        MadeBeforeStep = world.StepCount + 1;
    }

    /// <summary>A spare, made ahead of need (a level's build), that no Jitter body or object has yet (see <see cref="Reuse"/>).</summary>
    public PhysicsBody(PhysicsWorld world)
    {
        World = world;
        Body = null!;
        Transform = null!;
        Index = -1;
    }

    /// <summary>
    /// Makes a spare (one made ahead, or one whose rigid body left the world) the body of a rigid body, as a fresh one
    /// would be: rope links come and go with every rope built, and a new one per link was a fifth of a rope build's
    /// garbage.
    /// </summary>
    public void Reuse(RigidBody body, Transform transform, Rigidbody owner)
    {
        Body = body;
        body.Tag = this;
        Transform = transform;
        Owner = owner;
        MadeBeforeStep = World.StepCount + 1;
        ChildColliders = 0;
        SyncedPosition = default; SyncedRotation = default;
        KinematicTargetSet = false; KinematicTargetPosition = default; KinematicTargetRotation = default;
        ChainGroup = 0; Layer = 0; Depth = 0;
        SleepRequested = false; SleepRequestSteps = 0;
        WakeSteps = 0;
        Index = -1;
        Needs = SyncNeeds.None;
        NextFollower = null;
        CenterOfMass = default;
    }

    /// <summary>The first step this body takes part in.</summary>
    public int MadeBeforeStep { get; private set; }

    public readonly PhysicsWorld World;
    public RigidBody Body { get; private set; }
    public Transform Transform { get; private set; }
    public Rigidbody? Owner { get; private set; }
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
    /// <summary>Steps left in which the body is woken again before the solver runs (see <see cref="PhysicsWorld.KeepAwake"/>).</summary>
    public int WakeSteps;
    public bool KeptAwakeListed;

    /// <summary>Place in the world's body list (parents first), renumbered before a step when the list changed; -1 once removed.</summary>
    public int Index;
    /// <summary>What the next step must look at for this body (<see cref="SyncNeeds"/>); non-zero while queued.</summary>
    public SyncNeeds Needs;
    /// <summary>The next body following the same transform (two lone colliders on one object each have a static body).</summary>
    public PhysicsBody? NextFollower;

    /// <summary>The game moved the transform (or an ancestor): the next step compares the pose with the synced one.</summary>
    public void TransformMoved()
    {
        for (var b = this; b != null; b = b.NextFollower) b.World.QueueSync(b, SyncNeeds.Pose);
    }

    /// <summary>
    /// Centre of mass in the object's frame. Jitter turns a body about its position, so the body sits at the centre
    /// of mass and the object's pivot is this far from it.
    /// </summary>
    public Vector3 CenterOfMass;

    public Vector3 BodyPositionFor(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(CenterOfMass, rotation);
    public Vector3 PivotOf(Vector3 bodyPosition, Quaternion rotation) => bodyPosition - Vector3.Transform(CenterOfMass, rotation);

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
}
