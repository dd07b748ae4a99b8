namespace Counterweight.Engine;

/// <summary>
/// The solver settings of the physics world, tuned once for the ropes: chains of light links carrying
/// structures many times their weight. Everything that trades stiffness against stability lives here.
/// Measured at a 0.02 s step with 0.1 kg links 0.225 apart: a 10 kg plank on two 30-link ropes stretches them
/// about 0.9 %; a 2 kg crate a quarter length off centre on a 10 kg plank hung from four 25-link ropes tilts it
/// about 0.18° (the extra stretch of the ropes nearer the crate); point softness below about 1.5e-5 / link mass
/// makes unloaded chains shake, so lighter links need softer joints (or more sub-steps) rather than stiffer ones.
/// `dotnet run -c Release --project
/// bench/Counterweight.Bench -- physics` prints the figures.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Sub-steps per fixed step: the main lever against stretch of long chains.</summary>
    public int Substeps { get; set; } = 8;
    /// <summary>Solver iterations and relaxation iterations per sub-step.</summary>
    public int SolverIterations { get; set; } = 8;
    public int RelaxationIterations { get; set; } = 2;
    /// <summary>Softness of the point constraints of joints; too stiff makes light links explode.</summary>
    public float LinearSoftness { get; set; } = 3e-4f;
    /// <summary>
    /// Joints between heavier bodies get stiffer, down from <see cref="LinearSoftness"/> to this product divided by
    /// the lighter body's mass: stability needs softness times mass above about 1.5e-5, and stretch grows with softness.
    /// </summary>
    public float LinearSoftnessMass { get; set; } = 3e-5f;

    /// <summary>The point softness for a joint between these two bodies.</summary>
    internal float PointSoftness(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        float m = float.PositiveInfinity;
        if (a.MotionType == Jitter2.Dynamics.MotionType.Dynamic) m = a.Mass;
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) m = MathF.Min(m, b.Mass);
        return float.IsFinite(m) && m > 0 ? MathF.Min(LinearSoftness, LinearSoftnessMass / m) : LinearSoftness;
    }
    public float LinearBias { get; set; } = 0.2f;
    /// <summary>Softness of angle locks and limits.</summary>
    public float AngularSoftness { get; set; } = 1e-3f;
    public float AngularBias { get; set; } = 0.2f;
    /// <summary>Velocity damping per second applied on top of a body's own drag (keeps idle chains calm).</summary>
    public float BaseLinearDamping { get; set; } = 0.05f;
    public float BaseAngularDamping { get; set; } = 0.25f;
    /// <summary>
    /// Extra damping per second of bodies chained by configurable joints (rope links and their ends): a rope's own
    /// friction, so that a cut or kicked rope comes to rest instead of swinging on.
    /// </summary>
    public float ChainLinearDamping { get; set; } = 3f;
    public float ChainAngularDamping { get; set; } = 3f;
    public bool AllowSleeping { get; set; } = true;
    public int CcdIterations { get; set; } = 4;
    /// <summary>
    /// Worlds with at least this many bodies step on Jitter's worker threads (0: never). Threads pay from about 300
    /// rope links on (2.6× there, 3.6–5.6× at 1,000–10,000 in the physics bench's scaling table); today's levels
    /// have about a hundred, step in well under a millisecond on one thread, and leave the other cores to a software
    /// renderer.
    /// </summary>
    public int MultithreadBodies { get; set; } = 400;
}
