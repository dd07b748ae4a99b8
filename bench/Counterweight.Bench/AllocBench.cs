using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Play;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Bench;

/// <summary>
/// Managed allocation per frame over whole scripted plays (win and lose, Cut and Combine, of a few levels, and an
/// explorer level), headless: the mean and the worst frame per play, then, in a second pass with the world's
/// allocation trace on, the sources of every frame that allocated, summed over all plays. Arguments: level ids
/// (default 1001 1002 1010 2001); "--frames" also lists each allocating frame.
/// </summary>
internal static class AllocBench
{
    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        PlayerPrefs.Open(Directory.CreateTempSubdirectory("cw-bench-").FullName);
        bool listFrames = args.Contains("--frames");
        var levels = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToList();
        if (levels.Count == 0) levels = [1001, 1002, 1010, 2001];
        var scripts = levels.SelectMany(l => Directory.GetFiles(Path.Combine(Resources.Root, "Scripts"), $"L{l}-*.json").Order(StringComparer.Ordinal)).ToList();

        // One play first, unmeasured: the first of a process pays one-time costs (compiled copiers, caches, code).
        if (scripts.Count > 0) Play(scripts[0], trace: null);
        Console.WriteLine($"{"script",-34} {"frames",6} {"mean B",8} {"max B",8} {"frames>0",8} result");
        long allBytes = 0, allFrames = 0;
        foreach (var path in scripts)
        {
            var play = Play(path, trace: null);
            allBytes += play.Bytes.Sum();
            allFrames += play.Bytes.Count;
            Console.WriteLine(FormattableString.Invariant(
                $"{Path.GetFileNameWithoutExtension(path),-34} {play.Bytes.Count,6} {play.Bytes.Average(),8:F1} {play.Bytes.Max(),8} {play.Bytes.Count(b => b > 0),8} {play.Result}"));
        }
        Console.WriteLine(FormattableString.Invariant($"all plays: mean {(double)allBytes / Math.Max(1, allFrames):F1} B/frame over {allFrames} frames"));

        // Second pass: who allocated, by source, over every play.
        var totals = new Dictionary<string, (long Bytes, int Frames)>();
        foreach (var path in scripts)
        {
            var trace = new AllocationTrace();
            var play = Play(path, trace, (frame, t) =>
            {
                foreach (var (source, bytes) in t.LastFrame)
                {
                    var was = totals.GetValueOrDefault(source);
                    totals[source] = (was.Bytes + bytes, was.Frames + 1);
                }
                if (listFrames && t.LastFrame.Count > 0)
                    Console.WriteLine($"  {Path.GetFileNameWithoutExtension(path)} frame {frame}: " + string.Join(", ", t.LastFrame.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
            });
        }
        Console.WriteLine($"{"source",-48} {"bytes",10} {"frames",7}");
        foreach (var (source, v) in totals.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"{source,-48} {v.Bytes,10} {v.Frames,7}");
    }

    private sealed record PlayResult(List<long> Bytes, string Result);

    private static PlayResult Play(string path, AllocationTrace? trace, Action<int, AllocationTrace>? onFrame = null)
    {
        var script = InputScript.Load(path, out var error) ?? throw new InvalidOperationException(error);
        using var host = new HeadlessHost();
        if (!RunBuilder.Open(host.World, HeadlessPlay.MainScene)) throw new InvalidOperationException("the main scene does not load");
        host.Frame();
        if (!LevelStarter.Start(script.Level!.Value, script.Type!.Value))
            throw new InvalidOperationException($"{path}: the level does not start");
        var runner = new ScriptRunner(script, host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(host.World);
        // The first frames load and warm every path once; what counts is the play after them.
        host.Frames(30);
        host.World.AllocationTrace = trace;
        var bytes = new List<long>(4096);
        for (int frame = 0; !runner.Done && frame < 60 * 120; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (trace != null) onFrame?.Invoke(frame, trace);
        }
        runner.Detach();
        return new PlayResult(bytes, runner.Status == ScriptStatus.Passed ? "passed" : $"FAILED {runner.Failure}");
    }
}
