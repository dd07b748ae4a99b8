using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Counterweight.Bench;

/// <summary>
/// Frame cost in the real window: every level of the table in each of its stages, played by its winning input script
/// for a fixed number of frames, each in its own run of the game program with --stats and no frame cap, each beside
/// a run of the empty scene (the floor a present costs on this display) to which it is compared: the machine's load
/// moves the floor within minutes, so a floor measured only at the start and the end of a long pass is not the
/// floor of the cases in the middle. --quality Q runs the game at that drawing quality; --baseline PROGRAM also runs
/// each case (beside its own floor) with another build just before, shown as "(base)". Needs a display (DISPLAY).
/// </summary>
internal static partial class RenderBench
{
    public const string Help = """
        render: frame cost of every level and stage in the game's window, each case beside an empty-scene run
        usage: Counterweight.Bench render [options]   (needs DISPLAY, for example Xvfb :99)
          --frames N          frames per run (default 600)
          --sizes WxH,WxH     window sizes (default 1280x720,1920x1080)
          --levels ID,ID      levels to play (default: every level of the table)
          --repeat N          runs per case and per floor, the median shown (default 1)
          --program PATH      the game program to run (default: the one built beside the bench)
          --quality Q         the drawing quality the game runs at (off|low|high[,SCALE[,auto]] or auto)
          --baseline PATH     another build of the game, each case also run with it just before, as "(base)"
          --help              this text
        columns: median and p99 frame time (ms); fps = frames shown / their seconds (1 / mean frame time, as --stats
        prints it); floor = the empty scene's median measured just before the case; ratio = median / floor.
        """;

    private sealed record Case(string Name, string[] Args);

    /// <summary>One run's --stats; <see cref="Fps"/> is the program's own figure, so the bench and the game agree.</summary>
    private sealed record Result(double MedianMs, double P99Ms, double Fps, long AllocMedian, double AllocMean, double[] Phases, Frames? Frames);

    /// <summary>The start and steady play apart, and what a frame draws (absent from programs built before they were counted).</summary>
    private sealed record Frames(double SteadyP99Ms, double WorstStartMs, int DrawCalls, int Triangles);

    public static void Run(string[] args)
    {
        int frames = 600, repeat = 1;
        string[] sizes = ["1280x720", "1920x1080"];
        HashSet<int>? only = null;
        string program = GameProgram();
        string? baseline = null, quality = null;
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Help); return; }
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) throw new ArgumentException($"render: {args[i]} needs a value (see --help)");
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--sizes": sizes = args[i + 1].Split(','); break;
                case "--levels": only = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet(); break;
                case "--program": program = Path.GetFullPath(args[i + 1]); break;
                case "--baseline": baseline = Path.GetFullPath(args[i + 1]); break;
                case "--quality":
                    if (Engine.RenderQuality.Parse(args[i + 1]) == null) throw new ArgumentException($"render: --quality takes off|low|high[,SCALE[,auto]] or auto, not {args[i + 1]}");
                    quality = args[i + 1];
                    break;
                default: throw new ArgumentException($"render: unknown option {args[i]} (see --help)");
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("render: no DISPLAY; start an X server (for example Xvfb :99) and set DISPLAY");

        if (!File.Exists(program)) throw new FileNotFoundException("render: no game program there", program);
        if (baseline != null && !File.Exists(baseline)) throw new FileNotFoundException("render: no baseline program there", baseline);
        var cases = LevelCases(only);
        Console.WriteLine($"program {program}, quality {quality ?? "as saved (default)"}{(baseline != null ? $", baseline {baseline}" : "")}");
        string[] q = quality != null ? ["--quality", quality] : [];
        foreach (var size in sizes)
        {
            Console.WriteLine($"render {size}, {frames} frames per case, load {Load()}");
            Console.WriteLine(FormattableString.Invariant(
                $"{"case",-22} {"median",7} {"p99",7} {"fps",6} {"floor",6} {"ratio",6} | {"physics",7} {"logic",6} {"shadow",6} {"3d",6} {"ui",6} {"present",7} | {"p99 60+",7} {"start",7} {"calls",5} {"tris",6} | alloc B/frame"));
            Console.WriteLine("(fps: frames / seconds; floor: the empty scene's median just before the case; p99 60+: 99th percentile after the first 60 frames; start: the worst of those 60, the level being built)");
            var floors = new List<double>();
            foreach (var c in cases)
            {
                // The floor and the case in turn, so both see the same load; a baseline build just before.
                if (baseline != null)
                {
                    var (baseFloor, baseRow) = MeasureBeside(baseline, c, size, frames, repeat);
                    Print($"{c.Name} (base)", baseRow, baseFloor?.MedianMs);
                }
                var (floor, row) = MeasureBeside(program, c with { Args = [.. c.Args, .. q] }, size, frames, repeat);
                if (floor != null) floors.Add(floor.MedianMs);
                Print(c.Name, row, floor?.MedianMs);
            }
            if (floors.Count > 0)
                Console.WriteLine(FormattableString.Invariant($"floor {size}: {floors.Count} empty-scene runs, median {Median(floors):F2} ms, from {floors.Min():F2} to {floors.Max():F2} ms"));
            Console.WriteLine($"load after {size}: {Load()}");
        }
    }

    /// <summary>One case per level and stage of the level table: Cut and Combine for normal levels, Explorer for explorer ones.</summary>
    private static List<Case> LevelCases(HashSet<int>? only)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Jsons", "WiringTableTable.json")));
        var cases = new List<Case>();
        foreach (var row in table.RootElement.GetProperty("WiringTableArray").EnumerateArray())
        {
            int id = row.GetProperty("Id").GetInt32();
            if (only != null && !only.Contains(id)) continue;
            bool explorer = row.TryGetProperty("IsExplorerModel", out var e) && e.GetInt32() != 0;
            foreach (var stage in explorer ? new[] { "explorer" } : ["cut", "combine"])
            {
                var args = new List<string> { "--level", id.ToString(CultureInfo.InvariantCulture), "--type", stage };
                var script = Path.Combine(assets, "Scripts", $"L{id}-{stage}-win.json");
                if (File.Exists(script)) { args.Add("--play"); args.Add(script); }
                cases.Add(new Case($"L{id} {stage}", args.ToArray()));
            }
        }
        return cases;
    }

    private static readonly Case EmptyScene = new("empty", ["--scene", "Empty"]);

    /// <summary>
    /// <paramref name="repeat"/> pairs of runs, an empty scene and then the case: the median run of each (null where
    /// every run failed).
    /// </summary>
    private static (Result? Floor, Result? Case) MeasureBeside(string program, Case c, string size, int frames, int repeat)
    {
        var floors = new List<Result>();
        var runs = new List<Result>();
        for (int i = 0; i < repeat; i++)
        {
            if (RunOnce(program, EmptyScene, size, frames) is { } f) floors.Add(f);
            if (RunOnce(program, c, size, frames) is { } r) runs.Add(r);
        }
        return (MedianRun(floors), MedianRun(runs));
    }

    private static Result? MedianRun(List<Result> runs)
    {
        runs.Sort((a, b) => a.MedianMs.CompareTo(b.MedianMs));
        return runs.Count > 0 ? runs[runs.Count / 2] : null;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static Result? RunOnce(string program, Case c, string size, int frames)
    {
        var prefs = Directory.CreateTempSubdirectory("cw-render-bench-");
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in c.Args) psi.ArgumentList.Add(a);
            // The default (Chinese) edition: in English a directly started level still gets the title panel over it.
            // No frame cap: the bench measures what a frame costs, not how long the cap makes it wait.
            foreach (var a in new[] { "--windowed", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", "--frame-cap", "0", "--prefs-dir", prefs.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60 + frames * 0.2))) { p.Kill(true); Console.Error.WriteLine($"{c.Name}: timed out"); return null; }
            var stats = StatsLine().Match(output);
            var phases = PhasesLine().Match(output);
            if (!stats.Success || !phases.Success)
            {
                Console.Error.WriteLine($"{c.Name}: no statistics (exit {p.ExitCode}): {err.Result.Trim()}");
                return null;
            }
            double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
            var values = phases.Groups["v"].Captures.Select(x => double.Parse(x.Value, CultureInfo.InvariantCulture)).ToArray();
            var fl = FramesLine().Match(output);
            var frameInfo = fl.Success
                ? new Frames(D(fl.Groups["steady"]), D(fl.Groups["start"]), int.Parse(fl.Groups["calls"].Value, CultureInfo.InvariantCulture), int.Parse(fl.Groups["tris"].Value, CultureInfo.InvariantCulture))
                : null;
            return new Result(D(stats.Groups["median"]), D(stats.Groups["p99"]), D(stats.Groups["fps"]),
                long.Parse(stats.Groups["amed"].Value, CultureInfo.InvariantCulture), D(stats.Groups["amean"]), values, frameInfo);
        }
        finally { prefs.Delete(true); }
    }

    /// <summary>The game program built beside this bench (the bench references it).</summary>
    /// <summary>The program built beside the bench; <c>--program</c> measures another, such as the published one.</summary>
    private static string GameProgram() =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Counterweight.exe" : "Counterweight");

    private static void Print(string name, Result? r, double? floor)
    {
        if (r == null) { Console.WriteLine($"{name,-22} failed"); return; }
        string ratio = floor is { } f && f > 0 ? (r.MedianMs / f).ToString("F2", CultureInfo.InvariantCulture) : "-";
        string floorMs = floor is { } fm ? fm.ToString("F2", CultureInfo.InvariantCulture) : "-";
        var ph = r.Phases;
        var fr = r.Frames;
        string frames = fr == null ? FormattableString.Invariant($"{"-",7} {"-",7} {"-",5} {"-",6}")
            : FormattableString.Invariant($"{fr.SteadyP99Ms,7:F2} {fr.WorstStartMs,7:F1} {fr.DrawCalls,5} {fr.Triangles,6}");
        Console.WriteLine(FormattableString.Invariant(
            $"{name,-22} {r.MedianMs,7:F2} {r.P99Ms,7:F2} {r.Fps,6:F1} {floorMs,6} {ratio,6} | {ph[0],7:F2} {ph[1],6:F2} {ph[2],6:F2} {ph[3],6:F2} {ph[4],6:F2} {ph[5],7:F2} | {frames} | median {r.AllocMedian}, mean {r.AllocMean:F1}"));
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    [GeneratedRegex(@"frame time median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, (?<fps>[\d.]+) fps, managed alloc median (?<amed>\d+) B/frame \(mean (?<amean>[\d.]+)\)")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"p99 after \d+ frames (?<steady>[\d.]+) ms, worst of the first \d+ (?<start>[\d.]+) ms, median draw calls (?<calls>\d+), triangles (?<tris>\d+)")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"Counterweight phases: median ms:(?: [a-z0-9]+ (?<v>[\d.]+))+")]
    private static partial Regex PhasesLine();
}
