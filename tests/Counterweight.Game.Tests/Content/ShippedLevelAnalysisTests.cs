using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Levels;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The analyser on a shipped level whose wrong cuts tip the plank within a second: the cargo lands before the cut
/// rope's take-down, and every rope is destroyed with the failure. The play still made the cut it was asked for.
/// </summary>
public sealed class ShippedLevelAnalysisTests : ContentTestBase
{
    [Fact]
    public void A_cut_that_tips_the_plank_before_its_take_down_is_the_cut_the_player_made()
    {
        const int level = 1001;
        var (space, solutions) = Space(level, GameType.Cut);
        var analysis = new StageAnalysis(level, GameType.Cut, space, solutions.Cut, new[] { 60 });
        int id = 0;
        foreach (var job in analysis.Jobs(() => id++, orderSample: 0)) analysis.Add(job, job.Play().Outcome);

        var report = new StringWriter();
        bool holds = analysis.Report(report);
        string text = report.ToString();
        Assert.DoesNotContain("fault ", text);
        Assert.Contains("before judging", text);
        Assert.True(holds, text);
    }

    /// <summary>
    /// Level 2006 hangs a shelf under a shelf: a rope from the beam straight to the lower shelf hangs across the
    /// upper one's face and anchors. Made one rope at a time, such a rope hid the points and anchors still to be
    /// tapped, so the play stopped before it was made. Every such choice must be played as written.
    /// </summary>
    [Fact]
    public void Explorer_ropes_that_cross_a_model_do_not_stop_the_plays_made_after_them()
    {
        const int level = 2006;
        var (space, _) = Space(level, GameType.Explorer);
        // Three ropes: the most that still leave a beam-to-lower rope among them.
        var crossing = space.Choices.Where(c => c.Key.Split(" + ").Length == 3
            && c.Key.Split(" + ").Any(p => p.Contains("Beam/") && p.Contains("Lower/"))).ToList();
        Assert.NotEmpty(crossing);
        foreach (var c in crossing)
        {
            var outcome = ChoicePlay.Play(ChoiceScripts.Read(c.Script(), c.Key), level, GameType.Explorer, 60);
            Assert.True(outcome.Complete, $"{c.Key}: {outcome.Failure}");
        }
    }

    /// <summary>The choice space of a shipped level's stage, with the level's declared solutions.</summary>
    private static (ChoiceSpace Space, LevelSolutions Solutions) Space(int level, GameType stage)
    {
        var layout = LevelLayout.Probe(level, stage, out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(level, out error);
        Assert.True(solutions != null, error);
        return (ChoiceSpace.Build(level, stage, layout!, solutions!), solutions!);
    }
}
