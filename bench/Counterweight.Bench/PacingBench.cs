/*
 * Measures the CPU time the frame cap saves by launching the game as a child process and reading
 * the figures it prints. Run parses the options, then takes each case at each cap once a round
 * through RunOnce, which starts one process and turns its output into a Measured, or null without
 * figures. Results gather in a dictionary keyed by case name and cap. After the last round the
 * median run of each key becomes a table row and is set against the uncapped one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Counterweight.Bench;

/// <summary>
/// What the frame cap saves where the game has least to draw: the boot scene and the title in the real window, each
/// run at every cap in turn (so all see the same load), with the CPU time of the whole game process (the software
/// renderer's threads included) after the warm-up per frame shown and per wall second, which is how many cores the
/// game keeps busy. Needs a display (DISPLAY).
/// </summary>
internal static partial class PacingBench
{
    public const string Help = """
        pacing: CPU cost of the boot scene and the title with and without the frame cap, in the game's window
        usage: Counterweight.Bench pacing [options]   (needs DISPLAY, for example Xvfb :99)
          --caps N,N          frame caps to compare, 0 for none (default 60,0)
          --repeat N          rounds (every case at every cap once a round); the median round is shown (default 3)
          --size WxH          window size (default 1280x720)
          --program PATH      the game program to run (default: the one built beside the bench)
          --help              this text
        columns: cpu-s/frame = CPU seconds of the process per frame shown; cpu-s/s = CPU seconds per wall second
        (cores kept busy); fps = frames / seconds; both after the program's 60-frame warm-up.
        """;

    /// <summary>
    /// The boot scene lasts about 6 s (the motto's typing); 240 frames end inside it at 60 fps and faster. The title
    /// is opened directly: the main scene in English shows it at once.
    /// </summary>
    private static readonly (string Name, int Frames, string[] Args)[] Cases =
    [
        ("boot", 240, ["--lang", "en"]),
        ("title", 600, ["--scene", "Start", "--lang", "en"]),
    ];

    /// <summary>
    /// The two ratios answer different questions: 3 CPU seconds over 600 frames in 10 s give 0.005
    /// a frame and 0.3 cores. A cap that halves the frames per second halves Cores even if PerFrame
    /// stays the same.
    /// </summary>
    private sealed record Measured(double CpuSeconds, double WallSeconds, int Frames, double Fps)
    {
        public double PerFrame => CpuSeconds / Frames;
        public double Cores => CpuSeconds / WallSeconds;
    }

    public static void Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Help); return; }
        int[] caps = [60, 0];
        int repeat = 3;
        string size = "1280x720";
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Counterweight.exe" : "Counterweight");
        // Options come as name and value pairs, hence the step of 2; a last name without a value
        // throws before any process starts.
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) throw new ArgumentException($"pacing: {args[i]} needs a value (see --help)");
            switch (args[i])
            {
                case "--caps": caps = args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--repeat": repeat = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--size": size = args[i + 1]; break;
                case "--program": program = Path.GetFullPath(args[i + 1]); break;
                default: throw new ArgumentException($"pacing: unknown option {args[i]} (see --help)");
            }
        }
        // Checked after the options, so --help and option errors need no display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("pacing: no DISPLAY; start an X server (for example Xvfb :99) and set DISPLAY");
        if (!File.Exists(program)) throw new FileNotFoundException("pacing: no game program there", program);

        Console.WriteLine($"program {program}");
        Console.WriteLine($"pacing {size}, caps {string.Join(",", caps)} (0: none), {repeat} rounds, {Environment.ProcessorCount} processors, load {Load()}");
        var runs = new Dictionary<(string, int), List<Measured>>();
        // With the default caps a round runs boot 60, boot 0, title 60, title 0. A slow spell of
        // the machine thus falls on neighbouring caps, not on all the runs of one.
        for (int round = 0; round < repeat; round++)
            foreach (var c in Cases)
                foreach (int cap in caps)
                {
                    var r = RunOnce(program, c.Args, c.Frames, cap, size);
                    // A run without figures is left out and the rest go on; the median then covers
                    // fewer runs, and a key with none prints as failed.
                    if (r == null) { Console.Error.WriteLine($"{c.Name} cap {cap}: no figures"); continue; }
                    if (!runs.TryGetValue((c.Name, cap), out var list)) runs[(c.Name, cap)] = list = [];
                    list.Add(r);
                }

        Console.WriteLine(FormattableString.Invariant($"{"case",-6} {"cap",4} {"frames",6} {"wall s",7} {"cpu s",7} {"cpu-s/frame",11} {"cpu-s/s",7} {"fps",6}"));
        foreach (var c in Cases)
        {
            Measured? uncapped = null;
            foreach (int cap in caps)
            {
                if (!runs.TryGetValue((c.Name, cap), out var list)) { Console.WriteLine($"{c.Name,-6} {cap,4} failed"); continue; }
                // The round with the median cores: one busy moment on the machine does not decide the row.
                var r = list.OrderBy(x => x.Cores).ElementAt(list.Count / 2);
                // The comparison waits for a second loop, so 0 may stand anywhere in --caps;
                // without a 0 no comparison lines are printed.
                if (cap == 0) uncapped = r;
                Console.WriteLine(FormattableString.Invariant(
                    $"{c.Name,-6} {(cap == 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture)),4} {r.Frames,6} {r.WallSeconds,7:F2} {r.CpuSeconds,7:F2} {r.PerFrame,11:F4} {r.Cores,7:F2} {r.Fps,6:F1}"));
            }
            foreach (int cap in caps.Where(k => k != 0))
                if (uncapped != null && runs.TryGetValue((c.Name, cap), out var list))
                {
                    // The same pick as for the table row, so ratio and row agree. With an even
                    // count it is the upper of the two middle runs: index 1 of 2.
                    var r = list.OrderBy(x => x.Cores).ElementAt(list.Count / 2);
                    Console.WriteLine(FormattableString.Invariant(
                        $"{c.Name}_cap{cap}_vs_none cpu-s/frame {r.PerFrame / uncapped.PerFrame:F2}x, cpu-s/s {r.Cores / uncapped.Cores:F2}x"));
                }
        }
        Console.WriteLine($"load after: {Load()}");
    }

    private static Measured? RunOnce(string program, string[] args, int frames, int cap, string size)
    {
        // A new preferences directory for each run keeps saved settings from carrying over to the
        // next; the finally removes it on the null returns too.
        var prefs = Directory.CreateTempSubdirectory("cw-pacing-bench-");
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--windowed", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats",
                         "--frame-cap", cap.ToString(CultureInfo.InvariantCulture), "--prefs-dir", prefs.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read to its
            // end; left unread, a full error pipe could block the game and this read with it.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60 + frames * 0.2))) { p.Kill(true); return null; }
            var cpu = CpuLine().Match(output);
            var stats = FpsLine().Match(output);
            // Both lines are required, so a change to the wording the game prints ends here as a
            // run without figures.
            if (!cpu.Success || !stats.Success) { Console.Error.WriteLine($"exit {p.ExitCode}: {err.Result.Trim()}"); return null; }
            double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
            return new Measured(D(cpu.Groups["cpu"]), D(cpu.Groups["wall"]), int.Parse(cpu.Groups["frames"].Value, CultureInfo.InvariantCulture), D(stats.Groups["fps"]));
        }
        finally { prefs.Delete(true); }
    }

    private static string Load()
    {
        // The first three fields are the 1, 5 and 15 minute load averages. A missing file raises
        // an IOException too, so systems without it show unknown and the bench goes on.
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    [GeneratedRegex(@"Counterweight cpu (?<cpu>[\d.]+) s over (?<frames>\d+) frames in (?<wall>[\d.]+) s")]
    private static partial Regex CpuLine();

    /// <summary>
    /// The p99 figure in front ties the match to the fps that directly follows it.
    /// </summary>
    [GeneratedRegex(@"p99 [\d.]+ ms, (?<fps>[\d.]+) fps")]
    private static partial Regex FpsLine();
}
