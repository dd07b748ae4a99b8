using System.Diagnostics;
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Bench;

/// <summary>Rope stiffness, stability and cost of the physics layer, and its overhead over bare Jitter2.</summary>
internal static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const int Links = 30;

    public static void Run(string[] args)
    {
        Print("rope_stretch_pct", RopeStretch());
        Print("rope_unloaded_speed", UnloadedSpeedAfterCut());
        Print("plank_tilt_deg", PlankTilt());
        Print("settle_s", SettleTime());
        var small = StepCost(10, multithread: false, 400, settleSteps: 50);
        Print("step_ms_10ropes", small.Ms);
        Print("overhead_ratio", small.Ratio);
        Print("step_ms_10ropes_direct", small.DirectMs);
        Print("step_alloc_bytes", small.AllocBytes);
        if (args.Contains("--no-scaling")) return;
        int at = Array.IndexOf(args, "--sizes");
        var sizes = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [300, 1000, 3000, 10000];
        Scaling(sizes, args.Contains("--phases"));
    }

    /// <summary>
    /// Step cost by scene size, through our layer and on bare Jitter2, on one thread and on Jitter's worker threads.
    /// Both worlds step in turn (which goes first alternates) so that they see the same machine load; the ratio is
    /// the median over blocks of steps of each block's median ratio, so that one busy moment does not decide it.
    /// "layer" is what our step adds around Jitter's own step in the same world (syncing, contacts, bookkeeping).
    /// </summary>
    private static void Scaling(int[] sizes, bool phases)
    {
        Console.WriteLine($"scaling: loaded {Links}-link ropes, {Environment.ProcessorCount} processors, {Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion} Jitter threads, load {Load()}");
        Console.WriteLine($"{"links",6} {"ours 1t",8} {"jitter 1t",9} {"ratio",6} {"layer",6} {"ours mt",8} {"jitter mt",9} {"ratio",6} {"layer",6} {"speedup",7} {"pairs ours/bare",15}  (median ms per 0.02 s step)");
        foreach (int links in sizes)
        {
            int ropes = links / Links;
            int steps = Math.Clamp(400000 / links, 120, 800);
            var one = StepCost(ropes, multithread: false, steps, settleSteps: 10);
            var many = StepCost(ropes, multithread: true, steps, settleSteps: 10);
            Console.WriteLine(FormattableString.Invariant(
                $"{ropes * Links,6} {one.Ms,8:F2} {one.DirectMs,9:F2} {one.Ratio,6:F3} {one.LayerMs,6:F2} {many.Ms,8:F2} {many.DirectMs,9:F2} {many.Ratio,6:F3} {many.LayerMs,6:F2} {one.Ms / many.Ms,7:F2} {one.Pairs,15}"));
            if (!phases) continue;
            foreach (var (name, cost) in new[] { ("1t", one), ("mt", many) })
                Console.WriteLine("        jitter's phases " + name + ", ours/bare mean ms: " + string.Join(" ", Enumerable.Range(0, cost.Phases.Length)
                    .Where(k => cost.Phases[k] + cost.DirectPhases[k] >= 0.005)
                    .Select(k => FormattableString.Invariant($"{(Jitter2.World.Timings)k} {cost.Phases[k]:F2}/{cost.DirectPhases[k]:F2}"))) + "; " + cost.Shape);
        }
        Console.WriteLine($"load after scaling: {Load()}");
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static void Print(string name, double value) =>
        Console.WriteLine(FormattableString.Invariant($"{name} {value:0.####}"));

    private static HeadlessHost Host() => new(Dt);

    /// <summary>A 10 kg plank on two 30-link ropes (5 kg each): how much longer the ropes are than their links after 10 s.</summary>
    private static double RopeStretch()
    {
        using var host = Host();
        var tops = new[] { new Vector3(-0.5f, 10, 0), new Vector3(0.5f, 10, 0) };
        float restLength = Links * RopeRig.Spacing;
        var plank = RopeRig.Block("Plank", new Vector3(0, 10 - restLength - 0.05f, 0), new Vector3(1.2f, 0.1f, 0.3f), 10f);
        var chains = new List<List<Rigidbody>>();
        foreach (var t in tops)
        {
            var links = RopeRig.Links(RopeRig.Anchor(t), Links, lockRotation: false);
            RopeRig.Hang(plank, new Vector3(t.X, 0.05f, 0), links[^1]);
            chains.Add(links);
        }
        host.RunSeconds(10);
        double worst = 0;
        for (int i = 0; i < tops.Length; i++)
        {
            var end = plank.Transform.TransformPoint(new Vector3(tops[i].X, 0.05f, 0));
            worst = Math.Max(worst, (Vector3.Distance(tops[i], end) - restLength) / restLength * 100);
        }
        return worst;
    }

    /// <summary>An unloaded rope cut in the middle with both halves kicked apart: the fastest remaining link 5 s later.</summary>
    private static double UnloadedSpeedAfterCut()
    {
        using var host = Host();
        var links = RopeRig.Links(RopeRig.Anchor(new Vector3(0, 10, 0)), Links, lockRotation: false);
        host.RunSeconds(3);
        int cut = Links / 2;
        links[cut - 1].AddImpulse(new Vector3(-5, 0, 0));
        links[cut + 1].AddImpulse(new Vector3(5, 0, 0));
        EngineObject.Destroy(links[cut].GameObject);
        for (int k = 0; k < 10; k++)
        {
            host.RunSeconds(0.5);
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null)
                Console.Error.WriteLine($"t={k * 0.5 + 0.5} max={RopeRig.MaxSpeed(links.Take(cut))} speeds={string.Join(",", links.Take(cut).Select(l => l.Velocity.Length().ToString("0.00")))}");
        }
        return RopeRig.MaxSpeed(links.Take(cut));
    }

    /// <summary>
    /// A 10 kg plank on four 25-link ropes carrying a 2 kg crate a quarter of its length off centre (one body, the
    /// crate a child box of the same density), link rotation locked for the first second as a level starts: its tilt
    /// from level 10 s later. The far ropes carry more, so the tilt is their extra stretch over the plank's width.
    /// </summary>
    private static double PlankTilt()
    {
        using var host = Host();
        const int n = 25;
        float rest = n * RopeRig.Spacing;
        var corners = new[] { new Vector3(-0.8f, 0, -0.3f), new Vector3(0.8f, 0, -0.3f), new Vector3(-0.8f, 0, 0.3f), new Vector3(0.8f, 0, 0.3f) };
        var plank = RopeRig.Block("Plank", new Vector3(0, 10 - rest - 0.05f, 0), new Vector3(2f, 0.1f, 0.8f), 12f);
        // Uniform density: 0.2 × 0.4 × 0.4 is a fifth of the plank's volume, so 2 of the body's 12 kg.
        var crate = new GameObject("Crate", plank.Transform);
        crate.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.4f, 0.4f);
        var all = new List<Rigidbody>();
        foreach (var c in corners)
        {
            var links = RopeRig.Links(RopeRig.Anchor(new Vector3(c.X, 10, c.Z)), n, lockRotation: true);
            RopeRig.Hang(plank, new Vector3(c.X, 0.05f, c.Z), links[^1]);
            all.AddRange(links);
        }
        host.RunSeconds(1);
        foreach (var l in all) l.Constraints = RigidbodyConstraints.None;
        host.RunSeconds(10);
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null)
            Console.Error.WriteLine($"plank at {plank.Transform.Position} (rest {10 - rest - 0.05f}), centre of mass {plank.WorldCenterOfMass}, up {Vector3.Transform(Vector3.UnitY, plank.Transform.Rotation)}");
        var up = Vector3.Transform(Vector3.UnitY, plank.Transform.Rotation);
        return Math.Acos(Math.Clamp(Vector3.Dot(up, Vector3.UnitY), -1, 1)) * 180 / Math.PI;
    }

    /// <summary>Seconds until 30 links spawned at one point hang in line (every centre within 2 cm of its place, all slower than 5 cm/s).</summary>
    private static double SettleTime()
    {
        using var host = Host();
        var top = new Vector3(0, 10, 0);
        var links = RopeRig.Links(RopeRig.Anchor(top), Links, lockRotation: false);
        for (int frame = 1; frame <= 1000; frame++)
        {
            host.Frame();
            bool settled = true;
            for (int i = 0; i < links.Count && settled; i++)
            {
                var want = top - new Vector3(0, RopeRig.Spacing * (i + 0.5f), 0);
                settled = Vector3.Distance(links[i].Transform.Position, want) < 0.02f && links[i].Velocity.Length() < 0.05f;
            }
            if (settled) return frame * Dt;
        }
        return double.PositiveInfinity;
    }

    private readonly record struct Cost(double Ms, double DirectMs, double Ratio, double LayerMs, double AllocBytes, double[] Phases, double[] DirectPhases, string Shape = "", string Pairs = "");

    private const int Blocks = 5;

    /// <summary>
    /// Step time of loaded 30-link ropes through our components and of the same scene on bare Jitter2, stepped in
    /// turn (alternating which goes first) so that both see the same machine load; medians over all steps, the
    /// ratio as the median of <see cref="Blocks"/> blocks' ratios, and the bytes our step allocates in steady state.
    /// </summary>
    private static Cost StepCost(int ropes, bool multithread, int steps, int settleSteps)
    {
        using var host = Host();
        // Hanging ropes fall asleep within a second; the cost that matters is that of ropes in motion.
        var physics = PhysicsWorld.Get();
        physics.Settings.AllowSleeping = false;
        physics.Settings.MultithreadBodies = multithread ? 1 : 0;
        physics.ApplySettings();
        RopeRig.LoadedRopes(ropes, Links);
        host.Frames(settleSteps);
        using var direct = DirectJitterRopes.Build(ropes, Links, settleSteps);
        var times = new double[steps];
        var directTimes = new double[steps];
        var layer = new double[steps];
        var timings = physics.Jitter.DebugTimings;
        long allocated = 0;
        var phases = new double[timings.Length];
        var directPhases = new double[timings.Length];
        for (int i = 0; i < steps; i++)
        {
            bool directFirst = (i & 1) == 1;
            if (directFirst) directTimes[i] = StepDirect(direct, multithread);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(Dt);
            physics.DispatchContacts();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            double jitterMs = 0;
            for (int k = 0; k < timings.Length; k++) jitterMs += timings[k];
            layer[i] = times[i] - jitterMs;
            for (int k = 0; k < timings.Length; k++) phases[k] += timings[k] / steps;
            if (!directFirst) directTimes[i] = StepDirect(direct, multithread);
            for (int k = 0; k < timings.Length; k++) directPhases[k] += direct.DebugTimings[k] / steps;
        }
        var ratios = new double[Blocks];
        int block = steps / Blocks;
        for (int b = 0; b < Blocks; b++)
            ratios[b] = Median(times.AsSpan(b * block, block)) / Median(directTimes.AsSpan(b * block, block));
        return new Cost(Median(times), Median(directTimes), Median(ratios), Median(layer), allocated / (double)steps, phases, directPhases,
            $"ours: {Shape(physics.Jitter)}; bare: {Shape(direct)}",
            $"{DirectJitterRopes.CandidatePairs(physics)}/{DirectJitterRopes.CandidatePairs(direct)}");
    }

    /// <summary>How many neighbouring islands follow the order of their first bodies: the solver walks islands in list order.</summary>
    private static string Order(Jitter2.World w)
    {
        var firsts = new List<ulong>();
        foreach (var isl in w.Islands) { ulong m = ulong.MaxValue; foreach (var b in isl.Bodies) m = Math.Min(m, b.RigidBodyId); firsts.Add(m); }
        int up = 0; for (int i = 1; i < firsts.Count; i++) if (firsts[i] > firsts[i - 1]) up++;
        return $"{up}/{firsts.Count - 1}";
    }

    /// <summary>What a world holds: candidate pairs, contacts, islands (and how many follow body order), constraints, awake bodies.</summary>
    private static string Shape(Jitter2.World w) =>
        $"pairs {w.DynamicTree.HashSetInfo.Item2} contacts {w.RawData.ActiveContacts.Length} islands {w.Islands.Count} (in body order {Order(w)}) " +
        $"constraints {w.RawData.ActiveConstraints.Length}+{w.RawData.ActiveSmallConstraints.Length} bodies {w.RawData.ActiveRigidBodies.Length}";

    private static double StepDirect(Jitter2.World direct, bool multithread)
    {
        long t0 = Stopwatch.GetTimestamp();
        direct.Step(Dt, multithread);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
