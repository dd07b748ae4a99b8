using System.Diagnostics;
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Levels.Analysis;

namespace Counterweight.Desktop.Analysis;

/// <summary>
/// --analyze-level ID and --analyze-levels: plays the whole space of a level's choices, stage by stage, headless
/// through generated input scripts, in a pool of worker processes, and says whether exactly the declared solutions
/// win, at every frame rate. Exit 0 only when every analysed stage holds.
/// </summary>
internal static class AnalyseRun
{
    /// <summary>Cut sets also played in reverse order, to see whether order matters.</summary>
    public const int OrderSample = 4;

    public static bool Wanted(Options o) => o.AnalyzeLevel != null || o.AnalyzeLevels || o.AnalyzeWorker;

    public static int Run(Options o, TextWriter output)
    {
        if (o.AnalyzeWorker) return WorkerPool.Work(Console.In, output);
        var clock = Stopwatch.StartNew();
        var levels = LevelRows(out var error);
        if (levels == null) { Console.Error.WriteLine($"Counterweight: {error}"); return 1; }
        if (o.AnalyzeLevel is int only)
        {
            levels = levels.Where(l => l.Id == only).ToList();
            if (levels.Count == 0) { Console.Error.WriteLine($"Counterweight: level {only} is not in the level table"); return 1; }
        }
        int[] rates = o.Fps is int fps ? new[] { fps } : Options.VerifyFrameRates;
        int workers = o.Workers ?? WorkerPool.DefaultWorkers;

        var stages = new List<StageAnalysis>();
        int bad = 0, nextId = 0;
        var jobs = new List<AnalysisJob>();
        if (o.Type != null && o.AnalyzeLevel is int one && !levels.Any(l => StagesOf(l.Explorer).Contains(o.Type)))
        {
            // Nothing would be analysed: say so rather than exit 1 with no word why.
            Console.Error.WriteLine($"Counterweight: level {one} has no {o.Type} stage (its stages: {string.Join(", ", StagesOf(levels[0].Explorer))})");
            return 1;
        }
        foreach (var (id, explorer) in levels)
        {
            var solutions = LevelSolutions.Load(id, out error);
            if (solutions == null) { output.WriteLine($"fault {id}: {error}"); bad++; continue; }
            foreach (var stage in StagesOf(explorer))
            {
                if (o.Type != null && o.Type != stage) continue;
                var layout = LevelLayout.Probe(id, stage, out error);
                if (layout == null) { output.WriteLine($"fault {id} {stage}: {error}"); bad++; continue; }
                var space = ChoiceSpace.Build(id, stage, layout, solutions, o.Sample ?? ChoiceSpace.DefaultLimitFor(stage));
                var analysis = new StageAnalysis(id, stage, space, solutions.For(stage), rates);
                stages.Add(analysis);
                jobs.AddRange(analysis.Jobs(() => nextId++, OrderSample));
                output.WriteLine($"plan {id} {stage}: {space.Choices.Count} choices{(space.Sampled ? $" (sampled of {(space.TotalIsLowerBound ? "at least " : "")}{space.Total})" : "")} x {rates.Length} rates"
                    + (stage == "combine" ? $"; turns: {string.Join(", ", space.Turns.Select(t => t.Label))}" : ""));
            }
        }
        if (o.WriteScripts != null && !WriteScripts(jobs, o.WriteScripts)) return 1;
        output.WriteLine($"playing {jobs.Count} plays on {(workers <= 0 ? "this process" : $"{Math.Min(workers, jobs.Count)} worker processes")}");
        output.Flush();

        string dataDir = Directory.CreateTempSubdirectory("cw-analysis").FullName;
        Dictionary<int, ChoiceOutcome> results;
        try
        {
            int step = Math.Max(1, jobs.Count / 10);
            results = new WorkerPool(workers, dataDir).Run(jobs, done =>
            {
                if (done % step == 0) Console.Error.WriteLine($"  played {done} of {jobs.Count} ({clock.Elapsed.TotalSeconds:0} s)");
            });
        }
        finally { try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } }

        var byStage = stages.ToDictionary(s => (s.Level, s.Stage));
        foreach (var j in jobs)
            if (results.TryGetValue(j.Id, out var r)) byStage[(j.Level, j.Stage)].Add(j, r);
        int held = 0;
        foreach (var s in stages) { if (s.Report(output)) held++; else bad++; }
        output.WriteLine($"analysed {stages.Count} stages of {levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s: {held} hold{(bad > 0 ? $", {bad} do not" : "")}");
        if (stages.Count == 0 && bad == 0) Console.Error.WriteLine($"Counterweight: no stage to analyse{(o.Type != null ? $" of type {o.Type}" : "")}");
        return bad == 0 && stages.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// Keeps the generated plays (one per choice, at the reference rate) as script files, so a designer can replay
    /// a choice in the window or store one: L&lt;id&gt;-&lt;stage&gt;-&lt;n&gt;.json with the choice in its description.
    /// </summary>
    private static bool WriteScripts(List<AnalysisJob> jobs, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            int n = 0;
            foreach (var j in jobs.Where(j => j.Fps == StageAnalysis.ReferenceFps && !j.Reversed))
            {
                var node = System.Text.Json.Nodes.JsonNode.Parse(j.Script)!.AsObject();
                node["level"] = j.Level;
                node["type"] = j.Stage;
                node["description"] = j.Key;
                File.WriteAllText(Path.Combine(dir, $"L{j.Level}-{j.Stage}-{++n:0000}.json"), node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
            }
            Console.Error.WriteLine($"  wrote {n} generated plays to {Path.GetFullPath(dir)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Counterweight: the generated plays cannot be written to {dir}: {e.Message}");
            return false;
        }
    }

    private static string[] StagesOf(bool explorer) => explorer ? ["explorer"] : ["cut", "combine"];

    /// <summary>The level table's rows as (id, explorer), in table order.</summary>
    private static List<(int Id, bool Explorer)>? LevelRows(out string? error)
    {
        error = null;
        string file = Path.Combine(Resources.Root, "Jsons", "WiringTableTable.json");
        if (!TextFile.TryRead(file, out var text, out var reason)) { error = $"{file}: the level table cannot be read: {reason}"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var rows = new List<(int, bool)>();
            foreach (var row in doc.RootElement.GetProperty("WiringTableArray").EnumerateArray())
                rows.Add((row.GetProperty("Id").GetInt32(), row.TryGetProperty("IsExplorerModel", out var e) && e.GetInt32() > 0));
            return rows;
        }
        // GetInt32 throws FormatException for a number beyond an int, InvalidOperationException for another kind.
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = $"{file}: the level table cannot be read: {e.Message}";
            return null;
        }
    }
}
