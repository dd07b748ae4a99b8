using System.Numerics;
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Levels;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>
/// One thing a hint lights: a rope or an anchor of the level (its path under the level's root), or in Explorer a
/// rope point the designer offers (its candidate name and where it is). <paramref name="Upper"/>: the end a rope
/// hangs from, whose mark points down, away from what holds it.
/// </summary>
public readonly record struct HintTarget(string Name, Vector3? Point, bool Upper = false);

/// <summary>
/// The three hints of a stage, taken from the level's declared solutions (so they are proven to win): the words of
/// the first, the one rope, anchor pair or rope point the second lights, and the whole of one solution the third
/// lights. Everything is chosen by name and place, never by the order a set happens to hold, so every run gives the
/// same hints.
/// </summary>
public sealed class HintPlan
{
    public const int Steps = 3;

    private HintPlan(string template, string[] words, object[] numbers, List<HintTarget> one, List<HintTarget> all)
    {
        Template = template;
        Words = words;
        Numbers = numbers;
        One = one;
        All = all;
    }

    /// <summary>The first hint's sentence in English: its numbers come first, then <see cref="Words"/> (translated).</summary>
    public string Template { get; }
    public IReadOnlyList<string> Words { get; }
    private object[] Numbers { get; }
    /// <summary>What the second hint lights.</summary>
    public IReadOnlyList<HintTarget> One { get; }
    /// <summary>What the third hint lights: one declared solution, all of it.</summary>
    public IReadOnlyList<HintTarget> All { get; }

    /// <summary>The line the hint of <paramref name="step"/> shows, in the run's language.</summary>
    public string Line(int step)
    {
        var values = Numbers.Concat(Words.Select(w => (object)GameTexts.Translate(w))).ToArray();
        string nudge = GameTexts.Format(Template, values);
        if (step <= 1) return nudge;
        string more = step == 2 ? StepTwo : "All of one solution is lit.";
        return nudge + (GlobalGameData.Language == Language.EN ? " " : "") + GameTexts.Translate(more);
    }

    private string StepTwo => All.Count > 0 && All[0].Point != null ? "Tie a rope between the two lit points."
        : One.Count == 2 ? "Join the two lit anchors." : "The lit rope is needed: keep it.";

    /// <summary>
    /// The hints of a stage; null when its level declares no solution for it (a level being made), with the reason.
    /// <paramref name="levelRoot"/> is the placed level: Explorer names the hanging piece as the player sees it.
    /// </summary>
    public static HintPlan? For(int levelId, GameType stage, Transform? levelRoot, out string? error)
    {
        var solutions = LevelSolutions.Load(levelId, out error);
        if (solutions == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(LevelSolutions.FileOf(levelId)),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var plan = stage switch
            {
                GameType.Cut => ForCut(solutions, root),
                GameType.Combine => ForCombine(solutions, root),
                GameType.Explorer => ForExplorer(solutions, root, levelRoot),
                _ => null,
            };
            if (plan == null) error = $"{LevelSolutions.FileOf(levelId)}: no solution is declared for {stage}";
            return plan;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            error = $"{LevelSolutions.FileOf(levelId)}: the hints cannot be read from it ({e.Message.Split('.')[0]})";
            return null;
        }
    }

    /// <summary>The first declared solution by its spelling, so the choice never depends on a set's order.</summary>
    private static string? First(HashSet<string> declared) => declared.Order(StringComparer.Ordinal).FirstOrDefault();

    /// <summary>The ropes of the level source by name, with the X of the end they hang from.</summary>
    private static Dictionary<string, float> RopeTops(JsonElement root)
    {
        var tops = new Dictionary<string, float>(StringComparer.Ordinal);
        if (!root.TryGetProperty("ropes", out var ropes)) return tops;
        foreach (var r in ropes.EnumerateArray())
            tops[r.GetProperty("name").GetString()!] = r.GetProperty("top")[0].GetSingle();
        return tops;
    }

    /// <summary>"on the left", "in the middle" or "on the right": where <paramref name="x"/> lies among <paramref name="all"/>.</summary>
    private static string Side(float x, IReadOnlyCollection<float> all)
    {
        float min = all.Min(), max = all.Max(), mid = (min + max) / 2, third = (max - min) / 6;
        return x < mid - third ? "on the left" : x > mid + third ? "on the right" : "in the middle";
    }

    private static HintPlan? ForCut(LevelSolutions solutions, JsonElement root)
    {
        if (First(solutions.Cut) is not { } key) return null;
        var cut = key.Split(" + ").ToHashSet(StringComparer.Ordinal);
        var tops = RopeTops(root);
        // A rope of the source hangs from the ceiling model: its path is that model's name and its own.
        var needed = root.GetProperty("ropes").EnumerateArray()
            .Select(r => (Path: $"{r.GetProperty("from").GetString()}/{r.GetProperty("name").GetString()}", X: tops[r.GetProperty("name").GetString()!]))
            .Where(r => !cut.Contains(r.Path))
            .OrderBy(r => r.X).ThenBy(r => r.Path, StringComparer.Ordinal)
            .ToList();
        if (needed.Count == 0) return null;
        var one = needed[0];
        return new HintPlan("Keep {0} of the {1} ropes; one {2} is needed.", new[] { Side(one.X, tops.Values) },
            new object[] { needed.Count, tops.Count }, new() { new HintTarget(one.Path, null) },
            needed.Select(r => new HintTarget(r.Path, null)).ToList());
    }

    private static HintPlan? ForCombine(LevelSolutions solutions, JsonElement root)
    {
        if (First(solutions.Combine) is not { } key || key == "(none)") return null;
        var tops = RopeTops(root);
        // A pair joins a rope's anchor (Ceiling/RopeA/Anchor) to a model's; the rope says where it hangs.
        var pairs = key.Split(" + ").Select(p => p.Split(" & ")).Select(ends =>
        {
            string rope = ends.FirstOrDefault(e => tops.ContainsKey(e.Split('/').ElementAtOrDefault(1) ?? "")) ?? ends[0];
            float x = tops.TryGetValue(rope.Split('/').ElementAtOrDefault(1) ?? "", out var top) ? top : 0f;
            return (Rope: rope, Other: ends[0] == rope ? ends[1] : ends[0], X: x);
        }).OrderBy(p => p.X).ThenBy(p => p.Rope, StringComparer.Ordinal).ToList();
        var one = pairs[0];
        return new HintPlan("Join {0} ropes; one {1} is needed.", new[] { Side(one.X, tops.Values) }, new object[] { pairs.Count },
            new() { new HintTarget(one.Rope, null, true), new HintTarget(one.Other, null) },
            pairs.SelectMany(p => new[] { new HintTarget(p.Rope, null, true), new HintTarget(p.Other, null) }).ToList());
    }

    private static HintPlan? ForExplorer(LevelSolutions solutions, JsonElement root, Transform? levelRoot)
    {
        if (First(solutions.Explorer) is not { } key || key == "(none)") return null;
        var candidates = solutions.ExplorerCandidates.ToDictionary(c => c.Name, StringComparer.Ordinal);
        var modelAt = root.GetProperty("models").EnumerateArray().ToDictionary(m => m.GetProperty("name").GetString()!,
            m => m.GetProperty("at")[0].GetSingle(), StringComparer.Ordinal);
        // Each rope ties the piece that hangs (the lower end) to what holds it.
        var ropes = key.Split(" + ").Select(p => p.Split(" & ").Select(n => candidates[n]).OrderBy(c => c.Point.Y).ToArray())
            .Select(ends => (Low: ends[0], High: ends[1]))
            .OrderBy(r => r.Low.Point.X).ThenBy(r => r.Low.Name, StringComparer.Ordinal).ToList();
        var one = ropes[0];
        // A candidate names its model by its path under the level (a model may sit in a holder): the source lists it by its own name.
        float dx = one.Low.Point.X - modelAt[one.Low.Model.Split('/')[^1]];
        string end = dx < -0.2f ? "left end" : dx > 0.2f ? "right end" : "middle";
        var piece = levelRoot?.Find(one.Low.Model)?.GameObject is { } go ? PieceDescription.Of(go).KindWord : "block";
        static HintTarget Of(ExplorerCandidate c, bool upper) => new(c.Name, c.Point, upper);
        return new HintPlan("Tie {0} ropes; one is tied on the {1}, at its {2}.", new[] { piece, end }, new object[] { ropes.Count },
            new() { Of(one.Low, false), Of(one.High, true) },
            ropes.SelectMany(r => new[] { Of(r.Low, false), Of(r.High, true) }).ToList());
    }
}
