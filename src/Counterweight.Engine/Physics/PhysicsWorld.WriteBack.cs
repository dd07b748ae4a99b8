using Jitter2.Dynamics;
using Parallel = Jitter2.Parallelization.Parallel;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Counterweight.Engine;

/// <summary>
/// Writing poses back on Jitter's worker threads. At 10,000 links the write-back is 2.5 ms on one thread, as much as
/// the rest of a multithreaded step's overhead over bare Jitter, so large worlds share it out.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int WriteBackBatch = 64;
    private bool[] m_WriteLater = [];
    private bool m_PosesWrittenInStep;
    private int m_WrittenLater;
    private Action<Parallel.Batch>? m_WriteBatch;

    /// <summary>
    /// Runs at the end of a multithreaded Jitter step, while its workers are still awake. A body whose pose depends
    /// on no other body's (no children, no moving body above it) is written at once on any thread; the others are
    /// left to <see cref="SyncToTransforms"/>, which writes them in order, parents first. Each pose is worked out
    /// exactly as on one thread, so the objects end up bit for bit the same either way.
    /// </summary>
    private void WritePosesOnWorkers(Jitter2.TimeStep timeStep)
    {
        if (!LastStepMultithreaded) return;
        int n = m_Bodies.Count;
        if (m_WriteLater.Length < n) m_WriteLater = new bool[Math.Max(n, m_WriteLater.Length * 2)];
        m_WriteBatch ??= WriteBatch;
        m_WrittenLater = 0;
        int tasks = Math.Clamp(n / WriteBackBatch, 1, ThreadPool.Instance.ThreadCount);
        Parallel.ForBatch(0, n, tasks, m_WriteBatch, true);
        m_PosesWrittenInStep = true;
    }

    private void WriteBatch(Parallel.Batch batch)
    {
        int laterCount = 0;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var pb = m_Bodies[i];
            bool later = false;
            if (pb.Owner != null)
            {
                // Requests and kinematic targets are settled in order; a body the solver does not move has no pose to write.
                if (pb.SleepRequested || pb.KinematicTargetSet) later = true;
                else if (Moves(pb))
                {
                    if (StandsAlone(pb.Transform)) WritePose(pb);
                    else later = true;
                }
            }
            m_WriteLater[i] = later;
            if (later) laterCount++;
        }
        if (laterCount > 0) Interlocked.Add(ref m_WrittenLater, laterCount);
    }

    private static bool Moves(PhysicsBody pb)
    {
        ref var data = ref pb.Body.Data;
        return data.IsActive && data.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// Nothing written in this pass moves the transform's parent or depends on the transform, and reading the
    /// parent's pose writes nothing (its caches are filled).
    /// </summary>
    private static bool StandsAlone(Transform t)
    {
        if (t.ChildCount != 0) return false;
        var parent = t.Parent;
        if (parent != null && !parent.PoseCached) return false;
        for (var p = parent; p != null; p = p.Parent)
            for (var f = p.FollowingBodies; f != null; f = f.NextFollower)
                if (f.Owner != null && f.Body.MotionType == MotionType.Dynamic) return false;
        return true;
    }
}
