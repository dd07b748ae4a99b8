using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Game.Data;
using System.Numerics;
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// The hints of every stage, asked for with the HUD's button as a player would: the first says in words how many
/// ropes the stage needs and where one of them is, the second lights one needed rope, anchor pair or rope point and
/// the third the whole of one solution, each held to the level source's declared solutions (read here on their own)
/// and to the scene: a mark stands on each lit anchor and rope point, a lit rope's links take the hint's colour. The
/// HUD's card shows the line, in both languages, with no English left in the Chinese one.
/// </summary>
public sealed class HintTests : ContentTestBase
{


    public static TheoryData<int, string, string> Stages()
    {
        var data = new TheoryData<int, string, string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedAssets, "Levels"), "L*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            int id = int.Parse(Path.GetFileNameWithoutExtension(f)[1..]);
            foreach (var stage in id >= 2000 ? new[] { "explorer" } : new[] { "cut", "combine" })
                data.Add(id, stage, id % 2 == 0 ? "sc" : "en");
        }
        // 1012 Combine, with four pairs to find among many anchors, in English too.
        data.Add(1012, "combine", "en");
        return data;
    }

    private sealed record Seen(int Step, List<HintTarget> Lit, List<Vector3> Marks, string? Line, string? Card, List<string> LitRopes, Dictionary<string, Vector3> Places, int Used, int Deepest);

    private const string ThreeHints = """
        { "steps": [
          { "waitUntil": { "playing": true }, "timeout": 30 },
          { "click": "HintBtn" }, { "wait": 0.2 }, { "expect": { "hint": 1 } },
          { "click": "HintBtn" }, { "wait": 0.2 }, { "expect": { "hint": 2 } },
          { "click": "HintBtn" }, { "wait": 0.2 }, { "expect": { "hint": 3 } },
          { "wait": 0.2 }
        ] }
        """;

    [Theory]
    [MemberData(nameof(Stages))]
    public void Three_hints_light_one_part_then_all_of_a_declared_solution(int level, string stage, string language)
    {
        LanguageChoice.StartIn(LanguageChoice.FromCode(language)!.Value);
        var script = InputScript.Parse(ThreeHints, $"L{level}-{stage}-hints", out var error);
        Assert.True(script != null, error);
        var seen = new List<Seen>();
        GameMgr? mgr = null;
        var result = HeadlessPlay.Run(script!, level, GameTypeNames.Parse(stage)!.Value, install: w => w.FrameEnded += () =>
        {
            mgr ??= EngineObject.FindObjectOfType<GameMgr>();
            // Each step as the frame after it was asked for shows it (the HUD updates its card in its own update).
            if (mgr == null || mgr.HintStep == 0 || seen.Count > 0 && seen[^1].Step == mgr.HintStep && seen[^1].Card == CardText()) return;
            if (seen.Count > 0 && seen[^1].Step == mgr.HintStep) seen.RemoveAt(seen.Count - 1);
            var root = NewLoaderPlaced(mgr)?.Transform;
            var places = new Dictionary<string, Vector3>(StringComparer.Ordinal);
            foreach (var t in mgr.HintLit)
                if (t.Point == null && root?.Find(t.Name) is { } found) places[t.Name] = found.Position;
            var litRopes = root == null ? new List<string>() : mgr.HintLit.Where(t => t.Point == null && root.Find(t.Name) is { } r &&
                r.GameObject.GetComponentsInChildren<MeshRenderer>().Any(m => m.SharedMaterial?.Name == "HintMark") &&
                r.GameObject.GetComponentsInChildren<MeshRenderer>().All(m => m.SharedMaterial?.Name == "HintMark")).Select(t => t.Name).ToList();
            seen.Add(new Seen(mgr.HintStep, mgr.HintLit.ToList(), mgr.HintMarks.Select(m => m.Transform.Position).ToList(), mgr.HintLine, CardText(),
                litRopes, places, mgr.Tries.HintsUsed(level, mgr.GameType), mgr.Tries.DeepestHint(level, mgr.GameType)));
        });
        Assert.True(result.Passed, result.Failure);
        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(s => s.Step));
        // Each step is counted for the stage as it is shown.
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 3) }, seen.Select(s => (s.Used, s.Deepest)));
        Assert.Empty(Errors);

        var solutions = Declared(level, stage);
        // Step 1: words only, nothing lit; the card shows the line.
        Assert.Empty(seen[0].Lit);
        foreach (var s in seen) Assert.Equal(s.Line, s.Card);
        if (language == "en")
        {
            Assert.Matches(stage switch
            {
                "cut" => @"^Keep \d+ of the \d+ ropes; one (on the left|in the middle|on the right) is needed\.",
                "combine" => @"^Join \d+ ropes; one (on the left|in the middle|on the right) is needed\.",
                _ => @"^Tie \d+ ropes; one is tied on the (crate|box|ball|plank|board|beam|block|post|wall), at its (left end|middle|right end)\.",
            }, seen[0].Line);
        }
        else foreach (var s in seen) Assert.DoesNotMatch("[A-Za-z]", s.Line!);

        // Step 2 lights a part of a declared solution, step 3 all of one.
        var one = seen[1].Lit.Select(t => t.Name).ToHashSet();
        var whole = seen[2].Lit.Select(t => t.Name).ToHashSet();
        Assert.Contains(solutions, s => s.IsSupersetOf(one) && s.SetEquals(whole));
        Assert.True(one.Count == (stage == "cut" ? 1 : 2), $"step 2 lit {string.Join(", ", one)}");
        if (stage != "cut")
        {
            // A pair the solution joins: a rope's anchor and a model's, or two rope points.
            var pairs = PairsOf(level, stage);
            Assert.Contains(pairs, p => p.SetEquals(one));
        }
        string count = stage == "cut" ? whole.Count.ToString() : (whole.Count / 2).ToString();
        Assert.Contains(count, seen[0].Line);
        if (language == "en") SideAgrees(level, stage, seen[0].Line!, seen[1]);

        // In the scene: a lit rope's links all in the hint's colour, a mark on every lit anchor and rope point.
        var last = seen[2];
        if (stage == "cut") Assert.Equal(whole.Order(), last.LitRopes.Order());
        else
        {
            Assert.Equal(whole.Count, last.Marks.Count);
            foreach (var t in last.Lit)
            {
                var at = t.Point ?? last.Places[t.Name];
                Assert.Contains(last.Marks, m => Vector3.Distance(m, at) < 1e-3f);
            }
        }
    }

    /// <summary>The stored walk through the three hints of 1012 Combine, then its solution played: one star.</summary>
    [Theory]
    [InlineData("en")]
    [InlineData("sc")]
    public void The_three_hints_of_1012_combine_then_its_solution_earn_one_star(string language)
    {
        LanguageChoice.StartIn(LanguageChoice.FromCode(language)!.Value);
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Scripts", "Hints", "L1012-combine-three-hints.json"), out var error);
        Assert.True(script != null, error);
        var result = HeadlessPlay.Run(script!, script!.Level!.Value, script.Type!.Value);
        Assert.True(result.Passed, result.Failure);
        Assert.Equal("stars: 1", result.Outcome);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Where the words put the part that the second hint then lights: a rope "on the left" hangs left of the middle of
    /// the ropes (the camera looks along +Z, so left is smaller X), a point "at its left end" of a piece lies left of
    /// the piece's middle.
    /// </summary>
    private static void SideAgrees(int level, string stage, string line, Seen lit)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Levels", $"L{level}.json")));
        var root = doc.RootElement;
        if (stage == "explorer")
        {
            var lowTarget = lit.Lit.OrderBy(t => t.Point!.Value.Y).First();
            var low = lowTarget.Point!.Value;
            // The piece the point is offered on, as the level source names it (a model in a holder by its own name).
            string model = root.GetProperty("explorerCandidates").EnumerateArray()
                .First(c => c.GetProperty("name").GetString() == lowTarget.Name).GetProperty("model").GetString()!.Split('/')[^1];
            float middle = root.GetProperty("models").EnumerateArray()
                .First(m => m.GetProperty("name").GetString() == model).GetProperty("at")[0].GetSingle();
            if (line.Contains("at its left end")) Assert.True(low.X < middle, $"{line}: the lit point is at x {low.X}, the piece's middle at {middle}");
            if (line.Contains("at its right end")) Assert.True(low.X > middle, $"{line}: the lit point is at x {low.X}, the piece's middle at {middle}");
            return;
        }
        var tops = root.GetProperty("ropes").EnumerateArray().ToDictionary(r => r.GetProperty("name").GetString()!, r => r.GetProperty("top")[0].GetSingle());
        float mid = (tops.Values.Min() + tops.Values.Max()) / 2;
        string rope = lit.Lit.Select(t => t.Name.Split('/')[1]).First(tops.ContainsKey);
        if (line.Contains("on the left")) Assert.True(tops[rope] < mid, $"{line}: {rope} hangs at x {tops[rope]}, the middle is {mid}");
        if (line.Contains("on the right")) Assert.True(tops[rope] > mid, $"{line}: {rope} hangs at x {tops[rope]}, the middle is {mid}");
    }

    private static GameObject? NewLoaderPlaced(GameMgr mgr) =>
        mgr.CurStructureEntity != null ? Counterweight.Game.Levels.NewLoader.Instance?.GetPlaced(mgr.CurStructureEntity.Id) : null;

    private static string? CardText()
    {
        var hud = EngineObject.FindObjectOfType<HintControl>();
        return hud?.HintCard is { ActiveInHierarchy: true } && hud.HintText != null ? hud.HintText.Text : null;
    }

    /// <summary>
    /// The declared solutions of the stage as the sets of what a hint may light: in Cut the ropes a solution keeps (all
    /// the level's ropes but those it cuts), in Combine and Explorer the ends of the pairs it joins.
    /// </summary>
    private static List<HashSet<string>> Declared(int level, string stage)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Levels", $"L{level}.json")));
        var root = doc.RootElement;
        var ropes = root.GetProperty("ropes").EnumerateArray()
            .Select(r => $"{r.GetProperty("from").GetString()}/{r.GetProperty("name").GetString()}").ToHashSet();
        var sets = new List<HashSet<string>>();
        foreach (var set in root.GetProperty("solutions").GetProperty(stage).EnumerateArray())
        {
            if (stage == "cut") sets.Add(ropes.Except(set.EnumerateArray().Select(e => e.GetString()!)).ToHashSet());
            else sets.Add(set.EnumerateArray().SelectMany(p => p.EnumerateArray().Select(e => e.GetString()!)).ToHashSet());
        }
        return sets;
    }

    private static List<HashSet<string>> PairsOf(int level, string stage)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Levels", $"L{level}.json")));
        return doc.RootElement.GetProperty("solutions").GetProperty(stage).EnumerateArray()
            .SelectMany(set => set.EnumerateArray().Select(p => p.EnumerateArray().Select(e => e.GetString()!).ToHashSet())).ToList();
    }
}
