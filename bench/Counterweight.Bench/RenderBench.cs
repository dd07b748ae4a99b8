using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Counterweight.Bench;

/// <summary>
/// Frame cost in the real window: every level of the table in each of its stages, played by its winning input script
/// for a fixed number of frames, each in its own run of the game program with --stats, plus an empty scene before and
/// after (the floor a present costs on this display) to which every case is compared. Needs a display (DISPLAY).
/// Options: --frames N (default 600), --sizes WxH,WxH (default 1280x720,1920x1080), --levels ID,ID (default all),
/// --repeat N (runs per case, the median run is shown; default 1), --quality Q (the drawing quality the game runs at,
/// as its own --quality takes it: off|low|high[,SCALE[,auto]] or auto), --baseline PROGRAM (each case also run by
/// another build of the game just before, at its default quality, shown as "(base)": a change measured side by side
/// under the same load).
/// </summary>
internal static partial class RenderBench
{
    private sealed record Case(string Name, string[] Args);

    private sealed record Result(double MedianMs, double P99Ms, double MeanFps, long AllocMedian, double AllocMean, double[] Phases, Frames? Frames);

    /// <summary>The start and steady play apart, and what a frame draws (absent from programs built before they were counted).</summary>
    private sealed record Frames(double SteadyP99Ms, double WorstStartMs, int DrawCalls, int Triangles);

    public static void Run(string[] args)
    {
        int frames = 600, repeat = 1;
        string[] sizes = ["1280x720", "1920x1080"];
        HashSet<int>? only = null;
        string program = GameProgram();
        string? baseline = null, quality = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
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
                default: throw new ArgumentException($"render: unknown option {args[i]}");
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
                $"{"case",-22} {"median",7} {"p99",7} {"fps",6} {"ratio",6} | {"physics",7} {"logic",6} {"shadow",6} {"3d",6} {"ui",6} {"present",7} | {"p99 60+",7} {"start",7} {"calls",5} {"tris",6} | alloc B/frame"));
            Console.WriteLine("(p99 60+: 99th percentile after the first 60 frames; start: the worst of those 60, the level being built)");
            var before = Measure(program, new Case("empty (before)", ["--scene", "Empty"]), size, frames, repeat);
            Print(before.Name, before.Result, null);
            var rows = new List<(string Name, Result? Result)>();
            foreach (var c in cases)
            {
                if (baseline != null) rows.Add(($"{c.Name} (base)", Measure(baseline, c, size, frames, repeat).Result));
                rows.Add((c.Name, Measure(program, c with { Args = [.. c.Args, .. q] }, size, frames, repeat).Result));
            }
            var after = Measure(program, new Case("empty (after)", ["--scene", "Empty"]), size, frames, repeat);
            double floor = (before.Result?.MedianMs + after.Result?.MedianMs) / 2 ?? double.NaN;
            foreach (var (name, r) in rows) Print(name, r, floor);
            Print(after.Name, after.Result, null);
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

    /// <summary>The run with the median frame time of <paramref name="repeat"/> runs (null if every run failed).</summary>
    private static (string Name, Result? Result) Measure(string program, Case c, string size, int frames, int repeat)
    {
        var runs = new List<Result>();
        for (int i = 0; i < repeat; i++)
        {
            var r = RunOnce(program, c, size, frames);
            if (r != null) runs.Add(r);
        }
        runs.Sort((a, b) => a.MedianMs.CompareTo(b.MedianMs));
        return (c.Name, runs.Count > 0 ? runs[runs.Count / 2] : null);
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
            foreach (var a in new[] { "--windowed", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", "--prefs-dir", prefs.FullName })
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
        var ph = r.Phases;
        var fr = r.Frames;
        string frames = fr == null ? FormattableString.Invariant($"{"-",7} {"-",7} {"-",5} {"-",6}")
            : FormattableString.Invariant($"{fr.SteadyP99Ms,7:F2} {fr.WorstStartMs,7:F1} {fr.DrawCalls,5} {fr.Triangles,6}");
        Console.WriteLine(FormattableString.Invariant(
            $"{name,-22} {r.MedianMs,7:F2} {r.P99Ms,7:F2} {1000 / r.MedianMs,6:F1} {ratio,6} | {ph[0],7:F2} {ph[1],6:F2} {ph[2],6:F2} {ph[3],6:F2} {ph[4],6:F2} {ph[5],7:F2} | {frames} | median {r.AllocMedian}, mean {r.AllocMean:F1}"));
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
