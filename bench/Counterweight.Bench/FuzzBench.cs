/*
 * Runs the damaged-file fuzzer on the assets folder beside the program, in a scratch directory
 * made for this run, then prints every failure, a summary and named figures; the exit code tells a
 * calling script whether anything failed.
 */
using Counterweight.Tooling.Fuzzing;

namespace Counterweight.Bench;

/// <summary>fuzz [CASES] [SEED]: the damaged-file fuzzer at length; prints cases tried and every failure.</summary>
public static class FuzzBench
{
    public static void Run(string[] args)
    {
        int cases = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var scratch = Directory.CreateTempSubdirectory("cw-fuzz-").FullName;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var report = new FileFuzzer(Path.Combine(AppContext.BaseDirectory, "assets"), scratch).Run(cases, seed);
            foreach (var f in report.Failures) Console.WriteLine(f);
            Console.WriteLine(report.Summary());
            foreach (var line in report.PerTarget()) Console.WriteLine(line);
            Console.WriteLine($"fuzz_cases {report.Cases}");
            Console.WriteLine($"fuzz_failures {report.Failures.Count}");
            Console.WriteLine($"fuzz_seconds {clock.Elapsed.TotalSeconds:0.0}");
            // Max keeps a run of 0 cases from dividing by zero.
            Console.WriteLine($"fuzz_ms_per_case {clock.Elapsed.TotalMilliseconds / Math.Max(1, report.Cases):0.0}");
            // Sets the exit code rather than exiting on the spot, so the finally below still
            // deletes the scratch directory.
            if (report.Failures.Count > 0) Environment.ExitCode = 1;
        }
        finally { Directory.Delete(scratch, true); }
    }
}
