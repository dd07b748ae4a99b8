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
    /// <summary>Beyond this many choices the space is not counted further (the sample is drawn from these).</summary>
    public const long CountLimit = 2_000_000;

    public readonly List<Choice> Choices = new();
    /// <summary>Size of the whole space (may exceed <see cref="Choices"/> when sampled).</summary>
    public long Total;
    public bool Sampled => Choices.Count < Total;
    /// <summary>True when counting stopped at <see cref="CountLimit"/>: the space is at least <see cref="Total"/>.</summary>
    public bool TotalIsLowerBound;
    /// <summary>Declared solutions that are not choices of this space at all (a misspelt path, too many ropes).</summary>
    public readonly List<string> Unplayable = new();

    public static ChoiceSpace Build(int levelId, string stage, LevelLayout layout, LevelSolutions solutions, int limit = DefaultLimit)
    {
        var space = new ChoiceSpace();
        var declared = solutions.For(stage);
        var sampler = new Sampler(levelId * 7 + stage.Length, Math.Max(1, limit), declared);
        switch (stage)
        {
            case "cut":
                foreach (var set in Subsets(layout.Ropes, Math.Min(layout.FalselineNum, layout.Ropes.Count)))
                {
                    var order = set;
                    string key = ChoiceKeys.CutSet(set.Select(r => r.Path));
                    if (!sampler.Offer(new Choice(key, () => ChoiceScripts.Cut(layout, order, $"L{levelId}-cut {key}"),
                        () => ChoiceScripts.Cut(layout, order.AsEnumerable().Reverse().ToList(), $"L{levelId}-cut reversed {key}")))) break;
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
                    if (!sampler.Offer(new Choice(key, () => ChoiceScripts.Combine(layout, set, $"L{levelId}-combine {key}")))) break;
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
                for (int n = 0; n <= solutions.ExplorerMaxRopes && !sampler.Full; n++)
                    foreach (var set in DisjointPairSets(pairs, n, p => (p.Item1.Name, p.Item2.Name)))
                    {
                        string key = ChoiceKeys.Pairing(set.Select(p => (p.Item1.Name, p.Item2.Name)));
                        if (!sampler.Offer(new Choice(key, () => ChoiceScripts.Explorer(layout, set, $"L{levelId}-explorer {key}")))) break;
                    }
                break;
            }
        }
        space.Total = sampler.Seen;
        space.TotalIsLowerBound = sampler.Full;
        foreach (var d in declared.Order(StringComparer.Ordinal))
            if (!sampler.Keys.Contains(d)) space.Unplayable.Add(d);
        space.Choices.AddRange(sampler.Result());
        return space;
    }

    /// <summary>
    /// Keeps every declared choice and a uniform sample of the others (reservoir sampling with a fixed seed: the
    /// same sample in every run and every process), without holding the whole space.
    /// </summary>
    private sealed class Sampler
    {
        private readonly Random m_Random;
        private readonly int m_Limit;
        private readonly HashSet<string> m_Declared;
        private readonly List<Choice> m_Kept = new();
        private readonly List<Choice> m_Others = new();
        private long m_OthersSeen;
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
        public long Seen;
        public bool Full => Seen >= CountLimit;

        public Sampler(int seed, int limit, HashSet<string> declared)
        {
            m_Random = new Random(seed);
            m_Limit = limit;
            m_Declared = declared;
        }

        /// <summary>False once the space has been counted as far as it will be.</summary>
        public bool Offer(Choice c)
        {
            if (Full) return false;
            Seen++;
            if (m_Declared.Contains(c.Key)) { if (Keys.Add(c.Key)) m_Kept.Add(c); return true; }
            m_OthersSeen++;
            if (m_Others.Count < m_Limit) m_Others.Add(c);
            else
            {
                long j = m_Random.NextInt64(m_OthersSeen);
                if (j < m_Limit) m_Others[(int)j] = c;
            }
            return true;
        }

        /// <summary>The declared choices and as many others as the limit leaves room for, in key order.</summary>
        public List<Choice> Result()
        {
            var all = new List<Choice>(m_Kept);
            // The reservoir holds a uniform sample of the others; the first of it fill the room left.
            all.AddRange(m_Others.Take(Math.Max(0, m_Limit - m_Kept.Count)));
            all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return all;
        }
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
