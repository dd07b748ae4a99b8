using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Levels;

namespace Counterweight.Game.Tests.Levels;

/// <summary>
/// The analyser on a small level of its own: a plank on two end ropes (A at x = -2, D at x = +2) and two decoys
/// right of its centre (B at 0.5, C at 1.0), cargo at both ends, two cuts to make. Physics alone says what wins:
/// any two cuts that keep A and one rope right of the centre of mass leave the plank hung on both sides of it
/// (B+C, B+D, C+D); cutting A drops the left end and its cargo. So a designer who declares only B+C has two
/// winners they did not mean, and the analyser must say so.
/// </summary>
public sealed class LevelAnalyserTests : FixtureLevelAssets
{
    private static readonly string[] ExpectedWinners =
        { "Ceiling/RopeB + Ceiling/RopeC", "Ceiling/RopeB + Ceiling/RopeD", "Ceiling/RopeC + Ceiling/RopeD" };

    [Fact]
    public void Every_cut_set_is_played_and_an_undeclared_winner_is_flagged()
    {
        var layout = LevelLayout.Probe(FixtureId, GameType.Cut, out var error);
        Assert.True(layout != null, error);
        Assert.Equal(new[] { "Ceiling/RopeA", "Ceiling/RopeB", "Ceiling/RopeC", "Ceiling/RopeD" }, layout!.Ropes.Select(r => r.Path));

        var onlyMeant = Solutions("""{"solutions": {"cut": [["Ceiling/RopeC", "Ceiling/RopeB"]]}}""");
        var space = ChoiceSpace.Build(FixtureId, GameType.Cut, layout, onlyMeant);
        Assert.Equal(6, space.Choices.Count);
        Assert.False(space.Sampled);

        var rates = new[] { 30, 60, 144 };
        var meant = new StageAnalysis(FixtureId, GameType.Cut, space, onlyMeant.Cut, rates);
        var allSets = string.Join(", ", ExpectedWinners.Select(w => "[\"" + w.Replace(" + ", "\", \"") + "\"]"));
        var all = new StageAnalysis(FixtureId, GameType.Cut, space, Solutions("{\"solutions\": {\"cut\": [" + allSets + "]}}").Cut, rates);
        int id = 0;
        var played = new Dictionary<(string, int, bool), ChoiceOutcome>();
        foreach (var job in meant.Jobs(() => id++, orderSample: 2).Concat(meant.FollowUps(() => id++)))
        {
            var outcome = job.Play().Outcome;
            meant.Add(job, outcome);
            played[(job.Key, job.Fps, job.Reversed)] = outcome;
            // The cut is seen when the tap lands, not when the rope is taken down 1.5 s later: by then cutting the
            // lone left rope has already dropped the cargo.
            if (!job.Reversed && job.Key.StartsWith("Ceiling/RopeA", StringComparison.Ordinal))
                Assert.True(outcome.Made?.Contains("Ceiling/RopeA") == true, $"{job.Key}: the cut of RopeA was not seen ({outcome.Made})");
        }
        // The other declaration asks for mostly the same plays: those are not played again.
        foreach (var job in all.Jobs(() => id++, orderSample: 2).Concat(all.FollowUps(() => id++)))
            all.Add(job, played.TryGetValue((job.Key, job.Fps, job.Reversed), out var known) ? known : job.Play().Outcome);

        Assert.Equal(ExpectedWinners, meant.Winners);
        var report = new StringWriter();
        Assert.False(meant.Report(report));
        string text = report.ToString();
        Assert.Contains("win 9001 cut: Ceiling/RopeB + Ceiling/RopeC (", text);
        Assert.Contains("Ceiling/RopeB + Ceiling/RopeD (max tilt", text);
        Assert.Equal(2, text.Split('\n').Count(l => l.StartsWith("win ") && l.Contains("NOT DECLARED")));
        Assert.Contains("declared solutions are exactly the winners: NO", text);
        Assert.Contains("same outcome at every rate: yes", text);
        // The three losers cut the lone left rope: cargo touches before the judging, not by a hair.
        Assert.Equal(3, text.Split('\n').Count(l => l.StartsWith("lose ") && l.Contains("Ceiling/RopeA") && l.Contains("before judging")));

        var holds = new StringWriter();
        Assert.True(all.Report(holds), holds.ToString());
        // The three winners and the first loser in key order (the share of losers checked) are played at every
        // rate; every cut set was played, so the stage is proven.
        Assert.Contains("4 of them at 30/60/144 fps", holds.ToString());
        Assert.Contains(": holds, proven", holds.ToString());
    }

    /// <summary>
    /// Combine through the HUD as a player: taps on anchor pairs, then the confirm button. A sample of the space,
    /// the declared pairing (the two end ropes, as the Cut stage leaves them) always in it.
    /// </summary>
    [Fact]
    public void A_sampled_combine_space_is_played_through_the_confirm_button_and_keeps_the_declared_pairing()
    {
        TurnPlank("""{"Step": 45}""");
        var layout = LevelLayout.Probe(FixtureId, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        var declared = Solutions("""{"solutions": {"combine": [[["Ceiling/RopeA/Anchor", "Plank/EndA/Anchor"], ["Plank/EndD/Anchor", "Ceiling/RopeD/Anchor"]]]}}""");
        var space = ChoiceSpace.Build(FixtureId, GameType.Combine, layout!, declared, limit: 8);
        Assert.True(space.Sampled);
        // Pairs join anchors of different models only: four ceiling and four plank anchors give 16 pairs, 72 sets of
        // two; the plank turns all round in steps of 45°, seven ways besides its start pose.
        Assert.Equal(72, space.Pairings);
        Assert.Equal(8, space.Turns.Count);
        Assert.Equal(72 * 8, space.Total);
        // Half the limit at the start pose (the declared pairing and 3 others), and the declared pairing at each
        // of the seven turns even beyond the limit.
        Assert.Equal(11, space.Choices.Count);
        Assert.Equal(4, space.Choices.Count(c => c.AtStart));
        Assert.Equal(space.Turns.Select(t => t.Label).Order(StringComparer.Ordinal),
            space.Choices.Where(c => declared.Combine.Contains(c.Solution)).Select(c => c.Turn!).Order(StringComparer.Ordinal));
        // A fixed seed: every run (and every worker) plays the same sample.
        Assert.Equal(space.Choices.Select(c => c.Key), ChoiceSpace.Build(FixtureId, GameType.Combine, layout!, declared, limit: 8).Choices.Select(c => c.Key));

        var stage = new StageAnalysis(FixtureId, GameType.Combine, space, declared.Combine, new[] { 60 });
        int id = 0;
        foreach (var job in stage.Jobs(() => id++, orderSample: 0)) stage.Add(job, job.Play().Outcome);
        var report = new StringWriter();
        stage.Report(report);
        Assert.Contains(Choice.CombineKey(Turn.StartLabel, declared.Combine.Single()), stage.Winners);
        Assert.DoesNotContain("fault", report.ToString());
        Assert.Contains("choices played 11 sampled of 576 (8 turns x 72 pairings)", report.ToString());
        // A sample is a quick look, never a proof, whatever its verdict.
        Assert.DoesNotContain("proven", report.ToString().Replace("not proven", ""));
    }

    /// <summary>Gives the fixture's plank a drag of its own with these fields.</summary>
    private void TurnPlank(string fields)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ModelFile))!;
        var plank = doc["objects"]![0]!["children"]!.AsArray().First(c => (string?)c!["name"] == "Plank")!;
        plank["components"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse(
            "{\"type\": \"RotateComponent\", \"fields\": " + fields + "}"));
        File.WriteAllText(ModelFile, doc.ToJsonString());
    }

    private const string Straight = """[["Ceiling/RopeA/Anchor", "Plank/EndA/Anchor"], ["Ceiling/RopeD/Anchor", "Plank/EndD/Anchor"]]""";
    private const string Crossed = """[["Ceiling/RopeA/Anchor", "Plank/EndD/Anchor"], ["Ceiling/RopeD/Anchor", "Plank/EndA/Anchor"]]""";

    /// <summary>
    /// The plank is the same from both sides: turned round before the ropes go on, the crossed pairing hangs it
    /// as straight as the declared one does at the start. The analyser must play the turn through the drag and
    /// find that winner; limiting the plank's turn to ±90° (read from the model's drag) takes that turn away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turn_that_makes_a_wrong_pairing_win_is_found_and_a_turn_limit_takes_it_away(bool limited)
    {
        // Steps of 45° keep the space small; the turn round is one of them.
        TurnPlank(limited ? """{"Step": 45, "yLimitMin": -90, "yLimitMax": 90}""" : """{"Step": 45}""");
        var layout = LevelLayout.Probe(FixtureId, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        var declared = Solutions("{\"solutions\": {\"combine\": [" + Straight + "]}}");
        var crossed = Assert.Single(Solutions("{\"solutions\": {\"combine\": [" + Crossed + "]}}").Combine);
        var space = ChoiceSpace.Build(FixtureId, GameType.Combine, layout!, declared, limit: 10_000);
        Assert.Equal(limited ? new[] { "start", "Plank y-90", "Plank y-45", "Plank y+45", "Plank y+90" }
            : new[] { "start", "Plank y-135", "Plank y-90", "Plank y-45", "Plank y+45", "Plank y+90", "Plank y+135", "Plank y+180" },
            space.Turns.Select(t => t.Label));
        // Limited, the plank cannot be turned round at all: the crossed pairing has no turn left to win at.
        if (limited) return;
        // The two pairings at the start pose and turned round are enough to show it.
        space.Choices.RemoveAll(c => (!declared.Combine.Contains(c.Solution) && c.Solution != crossed) || !(c.AtStart || c.Turn == "Plank y+180"));

        var stage = new StageAnalysis(FixtureId, GameType.Combine, space, declared.Combine, new[] { 60 });
        int id = 0;
        foreach (var job in stage.Jobs(() => id++, orderSample: 0)) stage.Add(job, job.Play().Outcome);
        var report = new StringWriter();
        bool holds = stage.Report(report);
        string text = report.ToString();
        Assert.False(text.Contains("fault"), text);
        Assert.Contains(Choice.CombineKey("start", declared.Combine.Single()), stage.Winners);
        Assert.DoesNotContain(Choice.CombineKey("start", crossed), stage.Winners);
        Assert.False(holds, text);
        Assert.Contains($"win 9001 combine: [Plank y+180] {crossed} (", text);
        Assert.Contains("NOT DECLARED", text);
    }

    [Fact]
    public void A_declared_solution_that_is_not_a_choice_of_the_level_is_a_fault()
    {
        var layout = LevelLayout.Probe(FixtureId, GameType.Cut, out var error);
        Assert.True(layout != null, error);
        var typo = Solutions("""{"solutions": {"cut": [["Ceiling/RopeB", "Ceiling/RopeX"]]}}""");
        var space = ChoiceSpace.Build(FixtureId, GameType.Cut, layout!, typo);
        Assert.Equal(new[] { "Ceiling/RopeB + Ceiling/RopeX" }, space.Unplayable);
    }

    public static TheoryData<string, string> BadSources => new()
    {
        { """{"solutions": []}""", "\"solutions\" must be an object" },
        { """{"solutions": {"cut": [[1]]}}""", "solutions.cut[0]: rope paths are strings" },
        { """{"solutions": {"combine": [[["a"]]]}}""", "each pair is" },
        { """{"explorerCandidates": [{"name": "P", "model": "M"}]}""", "explorerCandidates[0]" },
        { """{"explorerMaxRopes": 0}""", "explorerMaxRopes" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_malformed_declaration_is_refused_with_the_field(string json, string expected)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Null(LevelSolutions.Parse(doc.RootElement, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Declared_choices_compare_whatever_order_they_are_written_in()
    {
        var s = Solutions("""{"solutions": {"combine": [[["Plank/EndD/Anchor", "Ceiling/RopeD/Anchor"], ["Ceiling/RopeA/Anchor", "Plank/EndA/Anchor"]]]}}""");
        Assert.Equal(ChoiceKeys.Pairing(new[] { ("Ceiling/RopeA/Anchor", "Plank/EndA/Anchor"), ("Ceiling/RopeD/Anchor", "Plank/EndD/Anchor") }), Assert.Single(s.Combine));
    }

    private static LevelSolutions Solutions(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return LevelSolutions.Parse(doc.RootElement, out var error) ?? throw new InvalidOperationException(error);
    }
}
