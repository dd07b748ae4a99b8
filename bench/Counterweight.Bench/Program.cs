/*
 * Maps the first command-line argument to a benchmark's Run method and calls it with the remaining
 * arguments.
 */
namespace Counterweight.Bench;

/// <summary>Benchmarks by mode: the first argument names the mode, each prints "name value" lines.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action<string[]>> Modes = new()
    {
        ["physics"] = PhysicsBench.Run,
        ["level"] = LevelBench.Run,
        ["render"] = RenderBench.Run,
        ["pacing"] = PacingBench.Run,
        ["fuzz"] = FuzzBench.Run,
        ["alloc"] = AllocBench.Run,
        ["analyse"] = AnalyseBench.Run,
    };

    public static int Main(string[] args)
    {
        // Keys match by case, so "Render" gets the usage text and exit code 2.
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine($"usage: Counterweight.Bench <mode>; modes: {string.Join(", ", Modes.Keys)}");
            return 2;
        }
        // "render --frames 60" passes on ["--frames", "60"]; an exception here skips the 0 below.
        mode(args[1..]);
        return 0;
    }
}
