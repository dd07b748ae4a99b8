using System.Globalization;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Tooling.Analysis;

/// <summary>
/// The verdict on one stage of one level: which choices won, whether those are exactly the declared solutions,
/// whether each choice ends the same at every frame rate, whether the cut order matters, and how plainly the
/// losing choices lose. A stage holds when the winners are exactly the declared solutions, every outcome agrees
/// across the frame rates, and every play was made as written. In Combine a choice is a turn and a pairing: the
/// pairings that win at any turn must be exactly the declared ones, and each declared one must win at the start
/// pose (one that loses after a wild turn fails visibly, which is fine).
/// </summary>
public sealed class StageAnalysis
{
    /// <summary>The frame rate whose outcome names a choice's verdict; the others must agree with it.</summary>
    public const int ReferenceFps = 60;
    /// <summary>Cargo that first touches later than this into the judging fails by a hair (judging lasts 10 s).</summary>
    public const double MarginalContactSeconds = 7;
    /// <summary>A winner that turned further than this won while visibly tilted.</summary>
    public const double TiltedWinDegrees = 20;
    /// <summary>Losing choices listed one by one up to this many; beyond it only the least visible ones.</summary>
    public const int LossLinesMax = 60;

    /// <summary>
    /// Besides every winner and every loser decided near the judging's end, one loser in this many (by key order)
    /// is played at every rate too: the check that the other rates lose where the reference rate does.
    /// </summary>
    public const int LoserShare = 8;
    /// <summary>
    /// A loser whose cargo touched within this much of the judging's end is played at every rate: a frame more or
    /// less of judging at another rate could decide it the other way (ten physics steps, a few frames at 30 fps).
    /// </summary>
    public const double NearEndSeconds = 0.2;
    /// <summary>
    /// On a mirror-symmetric level one of each mirrored pair of choices is played and lends its outcome to the
    /// other; the other is played too for every declared pairing and one pair in this many, and must end alike.
    /// </summary>
    public const int MirrorCheckShare = 16;

    public readonly int Level;
    public readonly GameType Stage;
    public readonly ChoiceSpace Space;
    public readonly HashSet<string> Declared;
    public readonly int[] FrameRates;
    /// <summary>Every choice played to the level's verdict at every rate, as a player would see it; otherwise the
    /// quick plan of <see cref="Jobs"/> and <see cref="FollowUps"/>.</summary>
    public readonly bool Faithful;
    // By the index of their rate in FrameRates: a proof keeps the outcomes of millions of choices.
    private readonly Dictionary<string, ChoiceOutcome?[]> m_Outcomes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChoiceOutcome> m_Reversed = new(StringComparer.Ordinal);
    /// <summary>Choices sent to every rate after the first round.</summary>
    private readonly HashSet<string> m_AllRates = new(StringComparer.Ordinal);
    /// <summary>Each mirrored choice that borrows its outcome, with the choice that lends it (the first by key).</summary>
    private readonly Dictionary<string, string> m_Borrowed = new(StringComparer.Ordinal);
    /// <summary>The borrowing choices played as well, to check the loan.</summary>
    private readonly HashSet<string> m_MirrorChecked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChoiceOutcome?[]> m_MirrorPlays = new(StringComparer.Ordinal);

    public StageAnalysis(int level, GameType stage, ChoiceSpace space, HashSet<string> declared, int[] frameRates, bool faithful = false)
    {
        Level = level; Stage = stage; Space = space; Declared = declared; FrameRates = frameRates; Faithful = faithful;
        // The faithful plan is the reference the shortcuts are held to: it plays every choice itself.
        if (faithful || space.Mirror == null) return;
        var present = space.Choices.Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < space.Choices.Count; i++)
        {
            var c = space.Choices[i];
            if (!space.Mirrored.TryGetValue(c.Key, out var twin) || !present.Contains(twin) || string.CompareOrdinal(c.Key, twin) > 0) continue;
            m_Borrowed[twin] = c.Key;
            if (i % MirrorCheckShare == 0 || declared.Contains(c.Solution)) m_MirrorChecked.Add(twin);
        }
    }

    /// <summary>The choice whose play gives this one's outcome: itself, or its mirror image.</summary>
    private string Lender(string key) => m_Borrowed.TryGetValue(key, out var lender) ? lender : key;

    /// <summary>Choices that borrow their outcome from their mirror image instead of being played.</summary>
    public int MirrorBorrowed => m_Borrowed.Count;

    /// <summary>The rate every choice is played at first (the reference rate where it is one of the rates).</summary>
    public int FirstRate => FrameRates.Contains(ReferenceFps) ? ReferenceFps : FrameRates[0];

    /// <summary>
    /// The first round of jobs: every choice (at every rate when faithful, else at <see cref="FirstRate"/>), then a
    /// sample of cut sets in reverse order. Scripts are written as the jobs are taken.
    /// </summary>
    public IEnumerable<AnalysisJob> Jobs(Func<int> nextId, int orderSample)
    {
        var rates = Faithful ? FrameRates : new[] { FirstRate };
        foreach (var c in Space.Choices)
        {
            if (m_Borrowed.ContainsKey(c.Key) && !m_MirrorChecked.Contains(c.Key)) continue;
            foreach (int fps in rates)
                yield return new AnalysisJob(nextId(), Level, Stage, c.Key, fps, false, c.Script(), Faithful);
        }
        // Winners first (they matter most), then the first losers by key.
        var sample = Space.Choices.Where(c => c.Reversed != null)
            .OrderBy(c => Declared.Contains(c.Key) ? 0 : 1).ThenBy(c => c.Key, StringComparer.Ordinal).Take(orderSample);
        foreach (var c in sample)
            yield return new AnalysisJob(nextId(), Level, Stage, c.Key, ReferenceFps, true, c.Reversed!(), Faithful);
    }

    /// <summary>
    /// The second round, once the first is in: the other rates of every choice whose outcome could differ between
    /// rates or that checks they do not (<see cref="NeedsAllRates"/>). Nothing when faithful or at one rate.
    /// </summary>
    public IEnumerable<AnalysisJob> FollowUps(Func<int> nextId)
    {
        if (Faithful || FrameRates.Length < 2) yield break;
        int first = FirstRate;
        for (int i = 0; i < Space.Choices.Count; i++)
        {
            var c = Space.Choices[i];
            if (m_Borrowed.ContainsKey(c.Key)) continue;
            if (Outcome(c.Key, first) is not { } r || !NeedsAllRates(c, i, r)) continue;
            m_AllRates.Add(c.Key);
            foreach (int fps in FrameRates)
                if (fps != first) yield return new AnalysisJob(nextId(), Level, Stage, c.Key, fps, false, c.Script());
        }
    }

    /// <summary>
    /// The last round: a play that could not be made as written and never came to a contact (a tap met a rope
    /// still swinging across the anchor it aimed at) is made again with longer waits (<see cref="Choice.Patient"/>),
    /// as a player would wait and tap again; its outcome replaces the hurried one. A play that still cannot be made
    /// stays a fault.
    /// </summary>
    public IEnumerable<AnalysisJob> Retries(Func<int> nextId)
    {
        var jobs = new List<AnalysisJob>();
        foreach (var c in Space.Choices)
        {
            if (c.Patient == null) continue;
            var from = m_Borrowed.ContainsKey(c.Key) ? m_MirrorPlays : m_Outcomes;
            if (!from.TryGetValue(c.Key, out var byRate)) continue;
            for (int i = 0; i < byRate.Length; i++)
                if (byRate[i] is { Complete: false, ContactAt: null })
                    jobs.Add(new AnalysisJob(nextId(), Level, Stage, c.Key, FrameRates[i], false, c.Patient(), Faithful));
        }
        Retried += jobs.Count;
        return jobs;
    }

    /// <summary>Plays made again with longer waits (<see cref="Retries"/>).</summary>
    public int Retried { get; private set; }

    /// <summary>
    /// A winner (a win must hold at every rate), a play that was not made as written (its fault is reported at
    /// every rate), a loss decided within <see cref="NearEndSeconds"/> of the judging's end, and one loser in
    /// <see cref="LoserShare"/>.
    /// </summary>
    public bool NeedsAllRates(Choice c, int index, ChoiceOutcome first) =>
        first.Won
        || (!first.Complete && first.ContactAt == null)
        || (first.Complete && first.Made != null && first.Made != c.Key)
        || first.ContactIntoJudging >= Game.Data.GlobalGameData.JudgeTime - NearEndSeconds
        || index % LoserShare == 0;

    public void Add(AnalysisJob job, ChoiceOutcome outcome)
    {
        if (job.Reversed) { m_Reversed[job.Key] = outcome; return; }
        int rate = Array.IndexOf(FrameRates, job.Fps);
        if (rate < 0) return;
        var into = m_Borrowed.ContainsKey(job.Key) ? m_MirrorPlays : m_Outcomes;
        if (!into.TryGetValue(job.Key, out var byRate)) into[job.Key] = byRate = new ChoiceOutcome?[FrameRates.Length];
        // What the taps made is kept only where it is not the choice itself (the one case the report names); the
        // turn is in the key. A proof keeps millions of these.
        byRate[rate] = outcome with { Made = outcome.Made == job.Key ? null : outcome.Made, Turn = null };
    }

    private ChoiceOutcome? Outcome(string key, int fps)
    {
        int rate = Array.IndexOf(FrameRates, fps);
        return rate >= 0 && m_Outcomes.TryGetValue(Lender(key), out var r) ? r[rate] : null;
    }

    /// <summary>A choice's outcomes by frame rate, as played so far (empty when it has not been).</summary>
    public IReadOnlyDictionary<int, ChoiceOutcome> Outcomes(string key)
    {
        var found = new SortedDictionary<int, ChoiceOutcome>();
        if (m_Outcomes.TryGetValue(Lender(key), out var r))
            for (int i = 0; i < r.Length; i++)
                if (r[i] is { } o) found[FrameRates[i]] = o;
        return found;
    }

    /// <summary>The play was not made as written: a step it could not take, or taps that made another choice.</summary>
    public static bool NotAsWritten(Choice c, ChoiceOutcome r) =>
        (!r.Complete && r.ContactAt == null) || (r.Complete && r.Made != null && r.Made != c.Key);

    private ChoiceOutcome? Reference(string key) =>
        Outcome(key, ReferenceFps) ?? (m_Outcomes.TryGetValue(Lender(key), out var r) ? r.FirstOrDefault(o => o != null) : null);

    /// <summary>Every choice of the stage is played: a stage that holds is proven, not only held in a sample.</summary>
    public bool Proven => !Space.Sampled;

    public IReadOnlyList<string> Winners => Space.Choices.Select(c => c.Key).Where(k => Reference(k) is { Won: true }).ToList();

    /// <summary>The solutions (in Combine: the pairings) that win at any turn, in key order.</summary>
    public IReadOnlyList<string> WinningSolutions => Space.Choices.Where(c => Reference(c.Key) is { Won: true })
        .Select(c => c.Solution).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    /// <summary>Writes the stage's lines; true when the stage holds.</summary>
    public bool Report(TextWriter o)
    {
        string head = $"{Level} {GameTypeNames.Key(Stage)}";
        var winners = Winners;
        var faults = new List<string>();
        var rateSplits = new List<string>();
        foreach (var c in Space.Choices)
        {
            bool everyRate = Faithful || m_AllRates.Contains(Lender(c.Key));
            var byRate = Outcomes(c.Key);
            if (everyRate ? byRate.Count < FrameRates.Length : !byRate.ContainsKey(FirstRate))
            {
                faults.Add($"{c.Key}: not played at {(everyRate ? "every rate" : $"{FirstRate} fps")}");
                continue;
            }
            foreach (var (fps, r) in byRate.OrderBy(p => p.Key))
            {
                if (!r.Complete && r.ContactAt == null) faults.Add($"{c.Key} at {fps} fps: not played as written: {r.Failure}");
                else if (r.Complete && r.Made != null && r.Made != c.Key) faults.Add($"{c.Key} at {fps} fps: the taps made {r.Made} instead");
            }
            // A play that could not be made as written is a fault above, not a difference between rates.
            if (byRate.Values.All(r => r.Complete || r.ContactAt != null) && byRate.Values.Select(r => r.Won).Distinct().Count() > 1)
                rateSplits.Add($"{c.Key}: " + string.Join(", ", byRate.OrderBy(p => p.Key).Select(p => $"{p.Value.State} at {p.Key}")));
        }

        var mirrorSplits = MirrorDifferences();
        var byKey = Space.Choices.ToDictionary(c => c.Key, StringComparer.Ordinal);
        foreach (var key in winners)
        {
            var r = Reference(key)!;
            string mark = Declared.Contains(byKey[key].Solution) ? "declared" : "NOT DECLARED";
            string tilt = r.MaxTiltDegrees > TiltedWinDegrees ? $", WINS TILTED {F(r.MaxTiltDegrees)}°" : "";
            o.WriteLine($"win {head}: {key} (max tilt {F(r.MaxTiltDegrees)}°, {mark}{tilt})");
        }

        var losers = Space.Choices.Select(c => c.Key).Where(k => Reference(k) is { Won: false }).ToList();
        if (Stage != GameType.Explorer || losers.Count <= LossLinesMax)
        {
            // Least visible first: the latest contact into the judging, then the smallest tilt.
            var ordered = losers.OrderByDescending(k => Reference(k)!.ContactIntoJudging ?? -1).ThenBy(k => Reference(k)!.MaxTiltDegrees).ToList();
            int shown = Math.Min(ordered.Count, LossLinesMax);
            foreach (var key in ordered.Take(shown)) o.WriteLine($"lose {head}: {key} ({Visibility(Reference(key)!)})");
            if (shown < ordered.Count) o.WriteLine($"lose {head}: ... {ordered.Count - shown} more, all plainer than the above");
        }
        foreach (var f in faults) o.WriteLine($"fault {head}: {f}");
        foreach (var s in rateSplits) o.WriteLine($"rate-dependent {head}: {s}");
        foreach (var m in mirrorSplits) o.WriteLine($"mirror-differs {head}: {m}");

        // A declared solution must win as the level starts; a turned one may lose.
        var winsAtStart = winners.Select(k => byKey[k]).Where(c => c.AtStart).Select(c => c.Solution).ToHashSet(StringComparer.Ordinal);
        var missing = Declared.Where(d => !winsAtStart.Contains(d)).Order(StringComparer.Ordinal).ToList();
        var winning = WinningSolutions;
        var extra = winning.Where(w => !Declared.Contains(w)).ToList();
        foreach (var u in Space.Unplayable) o.WriteLine($"fault {head}: declared solution '{u}' is not a choice of this level");
        foreach (var m in missing)
            if (!Space.Unplayable.Contains(m)) o.WriteLine($"declared-but-loses {head}: {(Stage == GameType.Combine ? Choice.CombineKey(Turn.StartLabel, m) : m)}");

        string order = "";
        if (m_Reversed.Count > 0)
        {
            var differ = m_Reversed.Where(p => Reference(p.Key) is { } f && f.Won != p.Value.Won).Select(p => p.Key).ToList();
            order = differ.Count == 0
                ? $", cut order: same result in {m_Reversed.Count} of {m_Reversed.Count} sampled sets"
                : $", cut order MATTERS in {differ.Count} of {m_Reversed.Count} sampled sets ({string.Join("; ", differ)})";
        }
        var marginal = losers.Where(k => Reference(k)!.ContactIntoJudging > MarginalContactSeconds).ToList();
        string closest = losers.Count == 0 ? "" : $", least visible failure: {losers.OrderByDescending(k => Reference(k)!.ContactIntoJudging ?? -1).ThenBy(k => Reference(k)!.MaxTiltDegrees).Select(k => $"{k} ({Visibility(Reference(k)!)})").First()}";
        bool exact = missing.Count == 0 && extra.Count == 0 && Space.Unplayable.Count == 0;
        bool holds = exact && rateSplits.Count == 0 && faults.Count == 0 && mirrorSplits.Count == 0 && Declared.Count > 0;
        string sampled = Space.Sampled ? $"{Space.Choices.Count} sampled of {(Space.TotalIsLowerBound ? "at least " : "")}{Space.Total}" : $"{Space.Choices.Count} (all)";
        if (Stage == GameType.Combine)
            sampled += $" ({Space.Turns.Count} turns x {(Space.TotalIsLowerBound ? "at least " : "")}{Space.Pairings} pairings)";
        string wins = Stage == GameType.Combine ? $"winning {winners.Count} ({winning.Count} pairings at any turn)" : $"winning {winners.Count}";
        string rates = string.Join("/", FrameRates);
        string played = Faithful || FrameRates.Length < 2 ? $"at {rates} fps"
            : $"at {FirstRate} fps, {m_AllRates.Count} of them at {rates} fps (every winner, every loss within {F(NearEndSeconds)} s of the judging's end, 1 in {LoserShare} of the others)";
        if (Retried > 0) played += $", {Retried} plays made again with longer waits after a tap met a swinging rope";
        if (m_Borrowed.Count > 0)
            played += $", {m_Borrowed.Count} of them given the outcome of their mirror image in the plane {Space.Mirror!.Plane} ({m_MirrorPlays.Count} of those played as well: "
                + $"{(mirrorSplits.Count == 0 ? "the same outcome" : $"{mirrorSplits.Count} DIFFER")})";
        string verdict = !holds ? "DOES NOT HOLD" : Space.Sampled ? "holds in the sample (sampled, not proven)" : "holds, proven";
        o.WriteLine($"summary {head}: choices played {sampled} {played}, {wins}, declared {Declared.Count}, "
            + $"declared solutions are exactly the winners: {(exact ? "yes" : "NO")}, same outcome at every rate: {(rateSplits.Count == 0 ? "yes" : $"NO ({rateSplits.Count})")}"
            + $"{order}{closest}{(marginal.Count > 0 ? $", {marginal.Count} fail by a hair (contact after {F(MarginalContactSeconds)} s of judging)" : "")}"
            + $"{(faults.Count > 0 ? $", {faults.Count} plays not made as written" : "")}{(Declared.Count == 0 ? ", NO SOLUTIONS DECLARED" : "")}: {verdict}");
        return holds;
    }

    /// <summary>Every mirrored choice played as a check whose outcome is not its mirror image's, one line each.</summary>
    public List<string> MirrorDifferences()
    {
        var lines = new List<string>();
        foreach (var (key, plays) in m_MirrorPlays.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            string lender = m_Borrowed[key];
            for (int i = 0; i < plays.Length; i++)
            {
                if (plays[i] is not { } mine) continue;
                var theirs = m_Outcomes.TryGetValue(lender, out var r) ? r[i] : null;
                if (theirs == null) lines.Add($"{key} at {FrameRates[i]} fps: its mirror image {lender} was not played");
                else if (theirs.Won != mine.Won || Faulty(mine) != Faulty(theirs))
                    lines.Add($"{key} at {FrameRates[i]} fps: {mine.State}, its mirror image {lender}: {theirs.State}");
            }
        }
        return lines;
    }

    /// <summary>Not made as written, for an outcome as kept (what the taps made is kept only where it is not the choice).</summary>
    private static bool Faulty(ChoiceOutcome r) => (!r.Complete && r.ContactAt == null) || (r.Complete && r.Made != null);

    public static string Visibility(ChoiceOutcome r)
    {
        string contact = r.ContactIntoJudging is double j ? $"cargo contact {F(j)} s into judging"
            : r.ContactAt is double c ? $"cargo contact {F(c)} s into play, before judging" : "no cargo contact";
        return $"{r.State}, {contact}, max tilt {F(r.MaxTiltDegrees)}°";
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
