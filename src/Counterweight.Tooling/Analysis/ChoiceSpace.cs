using Counterweight.Game.Data;
using Counterweight.Game.Levels;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Tooling.Analysis;

/// <summary>
/// One choice a player can make in a stage: its canonical key and the play that makes it. In Combine a choice is a
/// turn and a pairing: <see cref="Solution"/> is the pairing alone (what a level declares), <see cref="Turn"/> the
/// turn's label. <see cref="Patient"/> is the same choice made with longer waits between its taps.
/// </summary>
public sealed record Choice(string Key, Func<string> Script, Func<string>? Reversed = null, string? Pairing = null, string? Turn = null,
    Func<string>? Patient = null)
{
    public string Solution => Pairing ?? Key;
    public bool AtStart => Turn == null || Turn == Analysis.Turn.StartLabel;

    /// <summary>A Combine choice's key: the turn in brackets, then the pairing.</summary>
    public static string CombineKey(string turn, string pairing) => $"[{turn}] {pairing}";
}

/// <summary>
/// The whole space of a stage's choices, as the rules allow them: in Cut every set of FalselineNum ropes; in
/// Combine every turn of <see cref="Turns.Of"/> with every set of ReallineNum pairs of free anchors on different
/// models; in Explorer every set of up to the level's rope cap (its ReallineNum, else explorerMaxRopes) of pairs of
/// the level's pegs on different models (and joining nothing). A space larger than the limit is sampled with a
/// fixed seed, the declared solutions always among the sample (in Combine: at every turn).
/// </summary>
public sealed class ChoiceSpace
{
    public const int DefaultLimit = 3000;
    /// <summary>
    /// Combine plays turns × pairings, a space ten times the pairings alone: without --sample a stage plays this
    /// many, so that every shipped level is analysed in a few minutes on 12 workers.
    /// </summary>
    public const int CombineDefaultLimit = 400;

    public static int DefaultLimitFor(GameType stage) => stage == GameType.Combine ? CombineDefaultLimit : DefaultLimit;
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
    /// <summary>The turns played in Combine (the start pose alone elsewhere).</summary>
    public readonly List<Turn> Turns = new() { Turn.Start };
    /// <summary>Pairings of the Combine space (all of them, or at least this many when counting stopped).</summary>
    public long Pairings;
    /// <summary>
    /// The level's mirror plane where the choices map onto each other through it (Combine), and each choice's
    /// mirrored choice by key where that is another one; empty without a mirror. <see cref="MirrorNote"/> says why
    /// there is none.
    /// </summary>
    public MirrorSymmetry? Mirror;
    public readonly Dictionary<string, string> Mirrored = new(StringComparer.Ordinal);
    public string MirrorNote = "";

    public static ChoiceSpace Build(int levelId, GameType stage, LevelLayout layout, LevelSolutions solutions, int limit = DefaultLimit)
    {
        var space = new ChoiceSpace();
        var declared = solutions.For(stage);
        limit = Math.Max(1, limit);
        // The length of the stage's written name, as the seed has always had it: the samples stay what they were.
        int seed = levelId * 7 + GameTypeNames.Key(stage).Length;
        var sampler = new Sampler<Choice>(seed, limit, declared);
        switch (stage)
        {
            case GameType.Cut:
                foreach (var set in Subsets(layout.Ropes, Math.Min(layout.FalselineNum, layout.Ropes.Count)))
                {
                    var order = set;
                    string key = ChoiceKeys.CutSet(set.Select(r => r.Path));
                    if (!sampler.Offer(key, new Choice(key, () => ChoiceScripts.Cut(layout, order, $"L{levelId}-cut {key}"),
                        () => ChoiceScripts.Cut(layout, order.AsEnumerable().Reverse().ToList(), $"L{levelId}-cut reversed {key}")))) break;
                }
                break;
            case GameType.Combine:
                BuildCombine(space, levelId, layout, declared, limit, seed);
                return space;
            default:
            {
                // The level's pegs are where the game puts rope points; a level without pegs (written before
                // them) takes a point anywhere, and only the designer's candidates can stand for that.
                var c = layout.Pegs.Count > 0 ? layout.Pegs : solutions.ExplorerCandidates;
                var pairs = new List<(ExplorerCandidate, ExplorerCandidate)>();
                for (int i = 0; i < c.Count; i++)
                    for (int j = i + 1; j < c.Count; j++)
                        if (c[i].Model != c[j].Model) pairs.Add((c[i], c[j]));
                // The game's own cap (the row's ReallineNum) is what a player meets; the source's number stands in
                // for a level that sets none.
                int maxRopes = layout.ReallineNum > 0 ? layout.ReallineNum : solutions.ExplorerMaxRopes;
                for (int n = 0; n <= maxRopes && !sampler.Full; n++)
                    foreach (var set in DisjointPairSets(pairs, n, p => (p.Item1.Name, p.Item2.Name)))
                    {
                        string key = ChoiceKeys.Pairing(set.Select(p => (p.Item1.Name, p.Item2.Name)));
                        if (!sampler.Offer(key, new Choice(key, () => ChoiceScripts.Explorer(layout, set, $"L{levelId}-explorer {key}")))) break;
                    }
                break;
            }
        }
        space.Total = sampler.Seen;
        space.TotalIsLowerBound = sampler.Full;
        foreach (var d in declared.Order(StringComparer.Ordinal))
            if (!sampler.Keys.Contains(d)) space.Unplayable.Add(d);
        space.Choices.AddRange(sampler.Result().Select(k => k.Item));
        space.Choices.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return space;
    }

    /// <summary>
    /// Turns × pairings. Where that is within the limit, all of it. Otherwise: every declared pairing at every turn;
    /// the start pose with the pairings sampled as they always were, up to half the limit (the whole limit when
    /// nothing can be turned); and the rest of the limit a fixed-seed sample of turned wrong pairings.
    /// </summary>
    private static void BuildCombine(ChoiceSpace space, int levelId, LevelLayout layout, HashSet<string> declared, int limit, int seed)
    {
        var anchors = layout.Anchors;
        var pairs = new List<(AnchorTarget, AnchorTarget)>();
        for (int i = 0; i < anchors.Count; i++)
            for (int j = i + 1; j < anchors.Count; j++)
                if (anchors[i].Model != anchors[j].Model) pairs.Add((anchors[i], anchors[j]));
        var pool = new Sampler<List<(AnchorTarget, AnchorTarget)>>(seed, limit, declared);
        foreach (var set in DisjointPairSets(pairs, layout.ReallineNum, p => (p.Item1.Path, p.Item2.Path)))
            if (!pool.Offer(ChoiceKeys.Pairing(set.Select(p => (p.Item1.Path, p.Item2.Path))), set)) break;

        var turns = Analysis.Turns.Of(layout);
        space.Turns.Clear();
        space.Turns.AddRange(turns);
        space.Pairings = pool.Seen;
        space.Total = pool.Seen * turns.Count;
        space.TotalIsLowerBound = pool.Full;
        foreach (var d in declared.Order(StringComparer.Ordinal))
            if (!pool.Keys.Contains(d)) space.Unplayable.Add(d);

        var kept = pool.KeptItems;
        var others = pool.OtherItems;
        void Add(Turn t, (string Key, List<(AnchorTarget, AnchorTarget)> Set) p)
        {
            string key = Choice.CombineKey(t.Label, p.Key);
            var set = p.Set;
            space.Choices.Add(new Choice(key, () => ChoiceScripts.Combine(layout, t, set, $"L{levelId}-combine {key}"), Pairing: p.Key, Turn: t.Label,
                Patient: () => ChoiceScripts.Combine(layout, t, set, $"L{levelId}-combine {key}, patient", ChoiceScripts.Patience)));
            if (layout.Mirror is { } mirror)
            {
                string twin = Choice.CombineKey(mirror.ReflectTurnLabel(t.Angles), mirror.ReflectPairing(set.Select(q => (q.Item1.Path, q.Item2.Path))));
                if (twin != key) space.Mirrored[key] = twin;
            }
        }

        if (space.Total <= limit)
        {
            foreach (var t in turns)
                foreach (var p in kept.Concat(others)) Add(t, p);
        }
        else
        {
            int atStart = turns.Count == 1 ? limit - kept.Count : Math.Max(0, limit / 2 - kept.Count);
            atStart = Math.Min(atStart, others.Count);
            foreach (var p in kept.Concat(others.Take(atStart))) Add(turns[0], p);
            for (int t = 1; t < turns.Count; t++)
                foreach (var p in kept) Add(turns[t], p);
            // A uniform sample without repeats of (turn, wrong pairing), by a partial shuffle of their indices.
            long cells = (long)(turns.Count - 1) * others.Count;
            int room = (int)Math.Min(cells, Math.Max(0, limit - space.Choices.Count));
            if (room > 0)
            {
                var random = new Random(seed + 1);
                var picked = new Dictionary<long, long>();
                long Get(long i) => picked.TryGetValue(i, out var v) ? v : i;
                for (int n = 0; n < room; n++)
                {
                    long j = n + random.NextInt64(cells - n);
                    long cell = Get(j);
                    picked[j] = Get(n);
                    Add(turns[1 + (int)(cell / others.Count)], others[(int)(cell % others.Count)]);
                }
            }
        }
        space.Choices.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        space.Mirror = layout.Mirror;
        space.MirrorNote = layout.MirrorNote;
        if (layout.Mirror != null && !space.Sampled)
        {
            // The whole space must be its own mirror image: a choice whose twin is not a choice (a limit that is
            // not mirrored after all) leaves nothing to borrow its outcome from.
            var keys = space.Choices.Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
            var lost = space.Mirrored.FirstOrDefault(m => !keys.Contains(m.Value) || space.Mirrored.GetValueOrDefault(m.Value) != m.Key);
            if (lost.Key != null)
            {
                space.Mirror = null;
                space.Mirrored.Clear();
                space.MirrorNote = $"the mirror of {lost.Key} is {lost.Value}, not a choice that mirrors back";
            }
        }
    }

    /// <summary>
    /// Keeps every declared choice and a uniform sample of the others (reservoir sampling with a fixed seed: the
    /// same sample in every run and every process), without holding the whole space.
    /// </summary>
    private sealed class Sampler<T>
    {
        private readonly Random m_Random;
        private readonly int m_Limit;
        private readonly HashSet<string> m_Declared;
        public readonly List<(string Key, T Item)> KeptItems = new();
        /// <summary>The reservoir, in its own (random) order.</summary>
        public readonly List<(string Key, T Item)> OtherItems = new();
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
        public bool Offer(string key, T item)
        {
            if (Full) return false;
            Seen++;
            if (m_Declared.Contains(key)) { if (Keys.Add(key)) KeptItems.Add((key, item)); return true; }
            m_OthersSeen++;
            if (OtherItems.Count < m_Limit) OtherItems.Add((key, item));
            else
            {
                long j = m_Random.NextInt64(m_OthersSeen);
                if (j < m_Limit) OtherItems[(int)j] = (key, item);
            }
            return true;
        }

        /// <summary>The declared choices and as many others as the limit leaves room for.</summary>
        public List<(string Key, T Item)> Result()
        {
            var all = new List<(string, T)>(KeptItems);
            // The reservoir holds a uniform sample of the others; the first of it fill the room left.
            all.AddRange(OtherItems.Take(Math.Max(0, m_Limit - KeptItems.Count)));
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
