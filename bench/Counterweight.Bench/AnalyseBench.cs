using System.Diagnostics;
using Counterweight.Engine;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Data;
using Counterweight.Game.Levels;

namespace Counterweight.Bench;

/// <summary>
/// The analyser's two plans on the same stages, one after the other in this one process (so time is core time):
/// the faithful one (every choice at every rate, played to the level's verdict, as the analyser played them
/// before) and the quick one (stopped once decided, the other rates only where they could differ). Prints where
/// a play's time goes in each, both rates, their ratio, and whether they gave every choice the same outcome.
/// Arguments: stages as LEVEL:STAGE (default 1001:cut 1001:combine 2001:explorer), or LEVEL:STAGE:N for N choices
/// spread evenly over a stage too large to play twice in full.
/// </summary>
internal static class AnalyseBench
{
    private static readonly int[] Rates = { 30, 60, 144 };

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        PlayerPrefs.Open(Directory.CreateTempSubdirectory("cw-bench-").FullName);
        var stages = (args.Length > 0 ? args : ["1001:cut", "1001:combine", "2001:explorer"]).Select(a => a.Split(':'))
            .Select(p => (Level: int.Parse(p[0]), Stage: GameTypeNames.Parse(p[1]) ?? throw new ArgumentException($"{p[1]}: the stage is {GameTypeNames.Choices}"), Take: p.Length > 2 ? int.Parse(p[2]) : int.MaxValue)).ToList();
        var faithfulCosts = new PlayCosts();
        var quickCosts = new PlayCosts();
        double faithfulMs = 0, quickMs = 0;
        int faithfulPlays = 0, quickPlays = 0, choices = 0, differences = 0;
        foreach (var (level, stage, take) in stages)
        {
            var layout = LevelLayout.Probe(level, stage, out var error) ?? throw new InvalidOperationException(error);
            var solutions = LevelSolutions.Load(level, out error) ?? throw new InvalidOperationException(error);
            var space = ChoiceSpace.Build(level, stage, layout, solutions, int.MaxValue);
            if (space.Choices.Count > take)
            {
                // Every k-th choice in key order: the same spread in every run.
                double every = space.Choices.Count / (double)take;
                var kept = Enumerable.Range(0, take).Select(i => space.Choices[(int)(i * every)]).ToList();
                space.Choices.Clear();
                space.Choices.AddRange(kept);
            }
            choices += space.Choices.Count;
            var faithful = new StageAnalysis(level, stage, space, solutions.For(stage), Rates, faithful: true);
            var quick = new StageAnalysis(level, stage, space, solutions.For(stage), Rates);
            int id = 0;

            var sw = Stopwatch.StartNew();
            foreach (var job in faithful.Jobs(() => id++, 0)) { faithful.Add(job, job.Play(faithfulCosts).Outcome); faithfulPlays++; }
            faithfulMs += sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            foreach (var job in quick.Jobs(() => id++, 0).ToList()) { quick.Add(job, job.Play(quickCosts).Outcome); quickPlays++; }
            foreach (var job in quick.FollowUps(() => id++).ToList()) { quick.Add(job, job.Play(quickCosts).Outcome); quickPlays++; }
            quickMs += sw.Elapsed.TotalMilliseconds;

            var diffs = QuickPlanCheck.Differences(faithful, quick);
            bool sameVerdict = faithful.Report(TextWriter.Null) == quick.Report(TextWriter.Null);
            differences += diffs.Count + (sameVerdict ? 0 : 1);
            Print($"stage {level} {stage}: {space.Choices.Count} choices, faithful {faithful.Winners.Count} winners, quick {quick.Winners.Count} winners, {diffs.Count} choices differ{(sameVerdict ? "" : ", THE VERDICTS DIFFER")}");
            foreach (var d in diffs.Take(10)) Print($"  differs {d}");
        }
        foreach (var line in faithfulCosts.Lines("faithful_")) Print(line);
        foreach (var line in quickCosts.Lines("quick_")) Print(line);
        Print($"faithful_plays {faithfulPlays}");
        Print($"faithful_ms_a_play {faithfulMs / Math.Max(1, faithfulPlays):0.0}");
        Print($"faithful_plays_per_core_second {faithfulPlays / (faithfulMs / 1000):0.00}");
        Print($"quick_plays {quickPlays}");
        Print($"quick_ms_a_play {quickMs / Math.Max(1, quickPlays):0.0}");
        Print($"quick_plays_per_core_second {quickPlays / (quickMs / 1000):0.00}");
        Print($"choices {choices}");
        Print($"faithful_choices_per_core_second {choices / (faithfulMs / 1000):0.00}");
        Print($"quick_choices_per_core_second {choices / (quickMs / 1000):0.00}");
        // The rate that matters is choices decided at every rate a second: a quick play is also shorter, but most
        // of the gain is the plays it need not make.
        Print($"play_ratio {faithfulMs / faithfulPlays / (quickMs / quickPlays):0.00} (time of a faithful play / time of a quick play)");
        Print($"ratio {faithfulMs / quickMs:0.00} (choices analysed a core-second, quick plan / faithful plan)");
        Print($"differences {differences}");
    }

    private static void Print(string line) => Console.WriteLine(line);
}
