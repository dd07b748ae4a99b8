namespace Counterweight.Game.Levels.Analysis;

/// <summary>One choice a player can make in a stage: its canonical key and the play that makes it.</summary>
public sealed record Choice(string Key, Func<string> Script, Func<string>? Reversed = null);

/// <summary>
/// The whole space of a stage's choices, as the rules allow them: in Cut every set of FalselineNum ropes; in
/// Combine every set of ReallineNum pairs of free anchors on different models; in Explorer every set of up to
/// explorerMaxRopes pairs of the designer's candidates on different models (and joining nothing). A space larger
/// than the limit is sampled with a fixed seed, the declared solutions always among the sample.
/// </summary>
public sealed class ChoiceSpace
{
    public const int DefaultLimit = 3000;

    public readonly List<Choice> Choices = new();
    /// <summary>Size of the whole space (may exceed <see cref="Choices"/> when sampled).</summary>
    public long Total;
    public bool Sampled => Choices.Count < Total;
    /// <summary>Declared solutions that are not choices of this space at all (a misspelt path, too many ropes).</summary>
    public readonly List<string> Unplayable = new();

    public static ChoiceSpace Build(int levelId, string stage, LevelLayout layout, LevelSolutions solutions, int limit = DefaultLimit)
    {
        var space = new ChoiceSpace();
        var keyed = new List<(string Key, Func<string> Script, Func<string>? Reversed)>();
        switch (stage)
        {
            case "cut":
                foreach (var set in Subsets(layout.Ropes, Math.Min(layout.FalselineNum, layout.Ropes.Count)))
                {
                    var order = set;
                    string key = ChoiceKeys.CutSet(set.Select(r => r.Path));
                    keyed.Add((key, () => ChoiceScripts.Cut(layout, order, $"L{levelId}-cut {key}"),
                        () => ChoiceScripts.Cut(layout, order.AsEnumerable().Reverse().ToList(), $"L{levelId}-cut reversed {key}")));
                }
                break;
            case "combine":
            {
                var pairs = new List<(AnchorTarget, AnchorTarget)>();
                for (int i = 0; i < layout.Anchors.Count; i++)
                    for (int j = i + 1; j < layout.Anchors.Count; j++)
                        if (layout.Anchors[i].Model != layout.Anchors[j].Model) pairs.Add((layout.Anchors[i], layout.Anchors[j]));
                foreach (var set in DisjointPairSets(pairs, layout.ReallineNum, p => (p.Item1.Path, p.Item2.Path)))
                {
                    string key = ChoiceKeys.Pairing(set.Select(p => (p.Item1.Path, p.Item2.Path)));
                    keyed.Add((key, () => ChoiceScripts.Combine(layout, set, $"L{levelId}-combine {key}"), null));
                }
                break;
            }
            default:
            {
                var c = solutions.ExplorerCandidates;
                var pairs = new List<(ExplorerCandidate, ExplorerCandidate)>();
                for (int i = 0; i < c.Count; i++)
                    for (int j = i + 1; j < c.Count; j++)
                        if (c[i].Model != c[j].Model) pairs.Add((c[i], c[j]));
                for (int n = 0; n <= solutions.ExplorerMaxRopes; n++)
                    foreach (var set in DisjointPairSets(pairs, n, p => (p.Item1.Name, p.Item2.Name)))
                    {
                        string key = ChoiceKeys.Pairing(set.Select(p => (p.Item1.Name, p.Item2.Name)));
                        keyed.Add((key, () => ChoiceScripts.Explorer(layout, set, $"L{levelId}-explorer {key}"), null));
                    }
                break;
            }
        }
        space.Total = keyed.Count;
        var declared = solutions.For(stage);
        var known = new HashSet<string>(keyed.Select(k => k.Key), StringComparer.Ordinal);
        foreach (var d in declared.Order(StringComparer.Ordinal))
            if (!known.Contains(d)) space.Unplayable.Add(d);
        if (keyed.Count > limit)
        {
            // A fixed seed per level: the same sample in every run and every process.
            var rng = new Random(levelId * 7 + stage.Length);
            var keep = keyed.Where(k => declared.Contains(k.Key)).ToList();
            var rest = keyed.Where(k => !declared.Contains(k.Key)).ToList();
            for (int i = rest.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (rest[i], rest[j]) = (rest[j], rest[i]); }
            keep.AddRange(rest.Take(Math.Max(0, limit - keep.Count)));
            keyed = keep.OrderBy(k => k.Key, StringComparer.Ordinal).ToList();
        }
        foreach (var k in keyed) space.Choices.Add(new Choice(k.Key, k.Script, k.Reversed));
        return space;
    }

    /// <summary>Every k-element subset, elements in their list order.</summary>
    public static IEnumerable<List<T>> Subsets<T>(IReadOnlyList<T> items, int k)
    {
        if (k < 0 || k > items.Count) yield break;
        var idx = Enumerable.Range(0, k).ToArray();
        while (true)
        {
            yield return idx.Select(i => items[i]).ToList();
            int p = k - 1;
            while (p >= 0 && idx[p] == items.Count - k + p) p--;
            if (p < 0) yield break;
            idx[p]++;
            for (int q = p + 1; q < k; q++) idx[q] = idx[q - 1] + 1;
        }
    }

    /// <summary>Every set of <paramref name="k"/> pairs in which no end is used twice (a joined anchor is taken).</summary>
    public static IEnumerable<List<T>> DisjointPairSets<T>(IReadOnlyList<T> pairs, int k, Func<T, (string, string)> ends)
    {
        var chosen = new List<T>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in Walk(0)) yield return s;

        IEnumerable<List<T>> Walk(int from)
        {
            if (chosen.Count == k) { yield return new List<T>(chosen); yield break; }
            for (int i = from; i < pairs.Count; i++)
            {
                var (a, b) = ends(pairs[i]);
                if (used.Contains(a) || used.Contains(b)) continue;
                used.Add(a); used.Add(b); chosen.Add(pairs[i]);
                foreach (var s in Walk(i + 1)) yield return s;
                chosen.RemoveAt(chosen.Count - 1); used.Remove(a); used.Remove(b);
            }
        }
    }
}
