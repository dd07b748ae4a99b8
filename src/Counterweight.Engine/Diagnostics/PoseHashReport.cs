namespace Counterweight.Engine;

/// <summary>
/// Writes "pose S HASH" after every second of physics (every 1/fixed-step steps): the pose hash of every body,
/// so two runs of the same play, in two processes, can be compared second by second. Writing reuses one buffer,
/// so the report allocates nothing while the level plays.
/// </summary>
public sealed class PoseHashReport
{
    private readonly World m_World;
    private readonly TextWriter m_Output;
    private readonly char[] m_Line = new char[64];
    private PhysicsWorld? m_Physics;
    private int m_StepsPerSecond;

    public PoseHashReport(World world, TextWriter output)
    {
        m_World = world;
        m_Output = output;
        world.FrameEnded += Hook;
        Hook();
    }

    /// <summary>The physics is made on first use, so the report hooks on as soon as it exists.</summary>
    private void Hook()
    {
        if (m_Physics != null || m_World.Physics is not PhysicsWorld p) return;
        m_Physics = p;
        m_StepsPerSecond = Math.Max(1, (int)Math.Round(1.0 / m_World.Time.FixedDeltaTime));
        p.Stepped += OnStepped;
        m_World.FrameEnded -= Hook;
    }

    private void OnStepped(PhysicsWorld p)
    {
        if (p.StepCount % m_StepsPerSecond != 0) return;
        Span<char> line = m_Line;
        "pose ".CopyTo(line);
        int n = 5;
        (p.StepCount / m_StepsPerSecond).TryFormat(line[n..], out int w, provider: System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        line[n++] = ' ';
        p.PoseHash().TryFormat(line[n..], out w, "x16", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        line[n++] = '\n';
        m_Output.Write(m_Line, 0, n);
    }
}
