namespace Counterweight.Tooling.Analysis;

/// <summary>
/// Holds the analyser's quick plan (plays stopped once decided, the other rates only where they could differ) to
/// the faithful one (every choice at every rate, played to the level's verdict) on the same stage: they must give
/// every choice the same outcome. Both analyses must have been played in full.
/// </summary>
public static class QuickPlanCheck
{
    /// <summary>Every choice on which the two disagree, one line each; empty when they agree throughout.</summary>
    public static List<string> Differences(StageAnalysis faithful, StageAnalysis quick)
    {
        var diffs = new List<string>();
        foreach (var c in faithful.Space.Choices)
        {
            var full = faithful.Outcomes(c.Key);
            var fast = quick.Outcomes(c.Key);
            if (fast.Count == 0) { diffs.Add($"{c.Key}: not played by the quick plan"); continue; }
            foreach (var (fps, q) in fast)
            {
                if (!full.TryGetValue(fps, out var f)) { diffs.Add($"{c.Key}: no faithful play at {fps} fps"); continue; }
                if (f.Won != q.Won) diffs.Add($"{c.Key} at {fps} fps: faithful {f.State}, quick {q.State}");
                if (StageAnalysis.NotAsWritten(c, f) != StageAnalysis.NotAsWritten(c, q))
                    diffs.Add($"{c.Key} at {fps} fps: made as written in {(StageAnalysis.NotAsWritten(c, f) ? "the quick play only" : "the faithful play only")}");
            }
            // A choice whose outcome depends on the rate must have been played at every rate by the quick plan too,
            // or it would pass for one that does not.
            bool split = full.Values.Select(r => r.Won).Distinct().Count() > 1;
            if (split && fast.Count < full.Count)
                diffs.Add($"{c.Key}: outcome differs between rates ({string.Join(", ", full.OrderBy(p => p.Key).Select(p => $"{p.Value.State} at {p.Key}"))}), the quick plan played only {string.Join("/", fast.Keys.Order())} fps");
        }
        return diffs;
    }
}
