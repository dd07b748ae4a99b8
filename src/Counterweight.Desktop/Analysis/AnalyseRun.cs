using System.Runtime.InteropServices;
using System.Diagnostics;
using System.Text.Json;
using Counterweight.Cluster;
using Counterweight.Engine;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Game.Levels;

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

    public static bool Wanted(Options o) => o.AnalyzeLevel != null || o.AnalyzeLevels || o.AnalyzeWorker || o.Cluster != null;

    public static int Run(Options o, TextWriter output) => Run(o, output, null);

    /// <param name="runners">Makes the runner the plays go to from the worker count and a scratch folder; by
    /// default a silo of the analysis cluster in this process (<see cref="AnalysisRunners"/>).</param>
    internal static int Run(Options o, TextWriter output, Func<int, string, IJobRunner>? runners)
    {
        if (o.AnalyzeWorker) return WorkerPool.Work(Console.In, output);
        if (o.AnalyzeLevel == null && !o.AnalyzeLevels) return AnalysisRunners.Serve(o, output);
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

        int bad = 0, held = 0, analysed = 0, sampledStages = 0, nextId = 0;
        long played = 0;
        PosixSignal? interrupted = null;
        if (o.Type is GameType asked && o.AnalyzeLevel is int one && !levels.Any(l => StagesOf(l.Explorer).Contains(asked)))
        {
            // Nothing would be analysed: say so rather than exit 1 with no word why.
            Console.Error.WriteLine($"Counterweight: level {one} has no {GameTypeNames.Key(asked)} stage (its stages: {string.Join(", ", StagesOf(levels[0].Explorer).Select(GameTypeNames.Key))})");
            return 1;
        }
        output.WriteLine($"playing on {(workers <= 0 ? "this process" : $"{workers} worker processes")}{(o.Cluster != null ? $" here and the silos of the {o.Cluster.Kind} cluster" : "")}{(o.Faithful ? ", every choice at every rate to its verdict" : "")}");
        string dataDir = Directory.CreateTempSubdirectory("cw-analysis").FullName;
        try
        {
            using var pool = (runners ?? ((w, d) => AnalysisRunners.Open(o.Cluster, w, d)))(workers, dataDir);
            foreach (var (id, explorer) in levels)
            {
                if (interrupted != null) break;
                var solutions = LevelSolutions.Load(id, out error);
                if (solutions == null) { output.WriteLine($"fault {id}: {error}"); bad++; continue; }
                foreach (var stage in StagesOf(explorer))
                {
                    if (o.Type != null && o.Type != stage) continue;
                    var layout = LevelLayout.Probe(id, stage, out error);
                    if (layout == null) { output.WriteLine($"fault {id} {GameTypeNames.Key(stage)}: {error}"); bad++; continue; }
                    // A proof plays every choice; only --sample, a quick look, leaves any out. One stage at a time:
                    // a stage of a million choices is held (and its outcomes kept) only while it is analysed.
                    var space = ChoiceSpace.Build(id, stage, layout, solutions, o.Sample ?? int.MaxValue);
                    var analysis = new StageAnalysis(id, stage, space, solutions.For(stage), rates, o.Faithful);
                    output.WriteLine($"plan {id} {GameTypeNames.Key(stage)}: {space.Choices.Count} choices{(space.Sampled ? $" (sampled of {(space.TotalIsLowerBound ? "at least " : "")}{space.Total})" : "")} x {(o.Faithful ? rates.Length : 1)} rates"
                        + (o.Faithful || rates.Length < 2 ? "" : ", then the others where they could differ")
                        + (analysis.MirrorBorrowed > 0 ? $"; {analysis.MirrorBorrowed} of them take the outcome of their mirror image in the plane {space.Mirror!.Plane}, a share played as a check" : "")
                        + (stage == GameType.Combine ? $"; turns: {string.Join(", ", space.Turns.Select(t => t.Label))}" : ""));
                    output.Flush();
                    if (o.WriteScripts != null && !WriteScripts(analysis.Jobs(() => 0, 0), analysis.FirstRate, o.WriteScripts)) return 1;
                    played += Play(pool, analysis, () => nextId++, clock);
                    // Stopped by a signal, the stage's plays were cut short: its outcomes prove nothing either way,
                    // so it is neither reported as holding nor as failing, and the run stops here.
                    if (QuitSignal.Received is { } signal)
                    {
                        interrupted = signal;
                        output.WriteLine($"interrupted {id} {GameTypeNames.Key(stage)}: {signal} received before every choice was played");
                        break;
                    }
                    analysed++;
                    if (analysis.Report(output)) held++; else bad++;
                    if (!analysis.Proven) sampledStages++;
                    output.Flush();
                }
            }
        }
        finally { try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } }

        double seconds = clock.Elapsed.TotalSeconds;
        string proof = interrupted != null ? $"; interrupted by {interrupted}, not proven" : bad > 0 ? "" : sampledStages > 0 ? $"; {sampledStages} sampled, not proven" : analysed > 0 ? "; every choice played: proven" : "";
        output.WriteLine(FormattableString.Invariant($"analysed {analysed} stages of {levels.Count} levels in {seconds:0.0} s ({played} plays, {played / Math.Max(seconds, 1e-9):0.0} a second): {held} hold{(bad > 0 ? $", {bad} do not" : "")}{proof}"));
        if (analysed == 0 && bad == 0) Console.Error.WriteLine($"Counterweight: no stage to analyse{(o.Type != null ? $" of type {GameTypeNames.Key(o.Type.Value)}" : "")}");
        return bad == 0 && analysed > 0 && interrupted == null ? 0 : 1;
    }

    /// <summary>Plays a stage's jobs, then the other rates its first round asks for; returns the plays made.</summary>
    private static long Play(IJobRunner pool, StageAnalysis analysis, Func<int> nextId, Stopwatch clock)
    {
        long planned = (analysis.Space.Choices.Count - analysis.MirrorBorrowed) * (long)(analysis.Faithful ? analysis.FrameRates.Length : 1);
        long step = Math.Max(1, planned / 10);
        string head = $"{analysis.Level} {GameTypeNames.Key(analysis.Stage)}";
        void Progress(int done)
        {
            if (planned >= 1000 && done % step == 0) Console.Error.WriteLine($"  {head}: played {done} of {planned} ({clock.Elapsed.TotalSeconds:0} s)");
        }
        // A signal stops the feed: the plays under way finish, no new one starts, and the caller reports the stage
        // interrupted.
        static IEnumerable<AnalysisJob> UntilSignal(IEnumerable<AnalysisJob> jobs) => jobs.TakeWhile(_ => QuitSignal.Received == null);
        long played = pool.Run(UntilSignal(analysis.Jobs(nextId, OrderSample)), analysis.Add, Progress);
        // Taken as workers get free, while results come in: a result only fills in its own choice's rates, never
        // the first-round outcomes the follow-ups are chosen by.
        int again = pool.Run(UntilSignal(analysis.FollowUps(nextId)), analysis.Add);
        if (again > 0) Console.Error.WriteLine($"  {head}: played {again} more at the other rates ({clock.Elapsed.TotalSeconds:0} s)");
        int patient = pool.Run(UntilSignal(analysis.Retries(nextId)), analysis.Add);
        if (patient > 0) Console.Error.WriteLine($"  {head}: made {patient} plays again with longer waits ({clock.Elapsed.TotalSeconds:0} s)");
        return played + again + patient;
    }

    /// <summary>
    /// Keeps a stage's generated plays (one per choice, at the reference rate) as script files, so a designer can replay
    /// a choice in the window or store one: L&lt;id&gt;-&lt;stage&gt;-&lt;n&gt;.json with the choice in its description.
    /// </summary>
    private static bool WriteScripts(IEnumerable<AnalysisJob> jobs, int fps, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            int n = 0;
            foreach (var j in jobs.Where(j => j.Fps == fps && !j.Reversed))
            {
                var node = System.Text.Json.Nodes.JsonNode.Parse(j.Script)!.AsObject();
                node["level"] = j.Level;
                node["type"] = GameTypeNames.Key(j.Stage);
                node["description"] = j.Key;
                File.WriteAllText(Path.Combine(dir, $"L{j.Level}-{GameTypeNames.Key(j.Stage)}-{++n:0000}.json"), node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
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

    private static GameType[] StagesOf(bool explorer) => explorer ? [GameType.Explorer] : [GameType.Cut, GameType.Combine];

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
