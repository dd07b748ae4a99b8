using System.Numerics;
using Jitter2.Dynamics;

namespace Counterweight.Engine;

/// <summary>A body moved by the physics world (or, when kinematic, by the game) that its colliders below it join.</summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private bool m_UseGravity = true;
    [SerializeField] private bool m_IsKinematic;
    [SerializeField] private float m_Drag;
    [SerializeField] private float m_AngularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints m_Constraints;
    [SerializeField] private CollisionDetectionMode m_CollisionDetectionMode;

    private PhysicsBody? m_Body;
    /// <summary>
    /// Sum of the forces added since the last TakePendingForce. It lives here and not on the body,
    /// so a force added before a body is assigned is kept.
    /// </summary>
    private Vector3 m_PendingForce;

    internal PhysicsBody? Body => m_Body;
    internal bool HasBody => m_Body != null;

    public float Mass { get => m_Mass; set { m_Mass = MathF.Max(1e-4f, value); if (m_Body != null) PhysicsWorld.UpdateMass(this, m_Body); } }
    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            if (m_UseGravity == value) return;
            m_UseGravity = value;
            if (m_Body == null) return;
            m_Body.Body.AffectedByGravity = value;
            // Gravity switched on under a resting body must move it: Jitter leaves a sleeping body where it is.
            m_Body.Body.SetActivationState(true);
            m_Body.World.KeepAwake(m_Body);
        }
    }
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set { if (m_IsKinematic == value) return; m_IsKinematic = value; if (m_Body != null) PhysicsWorld.ApplyMotionType(this, m_Body); }
    }
    public float Drag { get => m_Drag; set { m_Drag = MathF.Max(0, value); m_Body?.World.QueueSync(m_Body, SyncNeeds.Damping); } }
    public float AngularDrag { get => m_AngularDrag; set { m_AngularDrag = MathF.Max(0, value); m_Body?.World.QueueSync(m_Body, SyncNeeds.Damping); } }
    public RigidbodyConstraints Constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; if (m_Body != null) PhysicsWorld.ApplyConstraints(this, m_Body); }
    }
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => m_CollisionDetectionMode;
        set { m_CollisionDetectionMode = value; if (m_Body != null) m_Body.Body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => m_Body?.Body.Velocity.ToNum() ?? Vector3.Zero;
        // With no body or a kinematic one the value is dropped, not remembered for later.
        // Activation follows the write so that a sleeping body starts to move.
        set { if (m_Body == null || m_IsKinematic) return; m_Body.Body.Velocity = value.ToJ(); m_Body.Body.SetActivationState(true); }
    }

    public Vector3 AngularVelocity
    {
        get => m_Body?.Body.AngularVelocity.ToNum() ?? Vector3.Zero;
        set { if (m_Body == null || m_IsKinematic) return; m_Body.Body.AngularVelocity = value.ToJ(); m_Body.Body.SetActivationState(true); }
    }

    /// <summary>The body's world position (the transform's while the body is not in the world).</summary>
    public Vector3 Position
    {
        // The solver's position is the centre of mass, so PivotOf converts it, using the
        // orientation, to the point the transform stands for.
        get => m_Body != null ? m_Body.PivotOf(m_Body.Body.Position.ToNum(), m_Body.Body.Orientation.ToNum()) : Transform.Position;
        set => MovePosition(value);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => m_Body?.Body.Position.ToNum() ?? Transform.Position;
    public Quaternion Rotation { get => m_Body?.Body.Orientation.ToNum() ?? Transform.Rotation; set => MoveRotation(value); }

    /// <summary>Asleep, or sent to sleep since the last step (the solver puts bodies to sleep at its next step).</summary>
    public bool IsSleeping => m_Body != null && (m_Body.SleepRequested || !m_Body.Body.IsActive);

    public void Sleep()
    {
        if (m_Body == null) return;
        m_Body.SleepRequested = true;
        m_Body.SleepRequestSteps = 0;
        m_Body.WakeSteps = 0;
        m_Body.Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (m_Body == null) return;
        // Without clearing the request, IsSleeping would go on reporting true for an active body.
        m_Body.SleepRequested = false;
        m_Body.Body.SetActivationState(true);
    }

    /// <summary>Changes velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (m_Body == null || m_IsKinematic) return;
        var j = impulse.ToJ();
        m_Body.Body.ApplyImpulse(j, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (m_Body == null || m_IsKinematic) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        m_Body.Body.ApplyImpulse(j, p, true);
    }

    /// <summary>A force acting over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (m_IsKinematic) return;
        // Calls add up: two forces of (0, 10, 0) before the next take give (0, 20, 0).
        m_PendingForce += force;
        m_Body?.World.QueueSync(m_Body, SyncNeeds.Force);
    }

    /// <summary>
    /// Reading also clears the sum, so a force is handed out once and does not act again in later
    /// steps.
    /// </summary>
    internal Vector3 TakePendingForce() { var f = m_PendingForce; m_PendingForce = Vector3.Zero; return f; }

    /// <summary>Moves the body: a kinematic one sweeps there during the next step, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        if (m_Body == null && !PhysicsWorld.IsDoomed(this)) PhysicsWorld.Get().AddRigidbody(this);
    }

    internal void AssignBody(PhysicsBody body) => m_Body = body;

    protected internal override void OnDisable() => RemoveBody();

    protected internal override void OnDestroyRequested() => RemoveBody();

    private void RemoveBody()
    {
        if (m_Body == null) return;
        var b = m_Body;
        // Cleared before the world is called, so HasBody is already false during removal and a
        // second call, such as a destroy request after a disable, returns early.
        m_Body = null;
        PhysicsWorld.Get().RemoveRigidbody(this, b);
    }
}
